namespace Wakeline.Platform;

/// <summary>Plays a clip on the object. The desktop host mixes playing sources; without an audio
/// device nothing is heard and nothing fails.</summary>
public sealed class AudioSource : Component
{
    private bool _playing;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public float Pitch { get; set; } = 1f;
    public bool PlayOnAwake { get; set; }
    /// <summary>Music or effects, scaled by the player's volume settings.</summary>
    public bool IsMusic { get; set; }

    public bool IsPlaying => _playing && SceneObject.ActiveInHierarchy;
    /// <summary>Bumped on each <see cref="Play"/> so the host restarts the sound.</summary>
    public int PlayCount { get; private set; }
    internal double StartedAt { get; private set; }

    public void Play()
    {
        if (Clip == null) return;
        _playing = true;
        PlayCount++;
        StartedAt = Engine.Time.RealTimeD;
    }

    public void Stop() => _playing = false;

    protected internal override void OnAttached()
    {
        if (PlayOnAwake && SceneObject.ActiveInHierarchy) Play();
    }

    protected internal override void OnActivityChanged(bool active)
    {
        if (active && PlayOnAwake) Play();
    }

    /// <summary>Ends a one-shot source whose clip has played out. A one-shot ends by itself only
    /// through this: the host that plays the sources calls it once a frame for each, with
    /// <see cref="EngineTime.RealTimeD"/> (clips play in real time, so a paused game lets them finish).</summary>
    public void FinishIfElapsed(double now)
    {
        if (_playing && !Loop && Clip != null && now - StartedAt > Clip.Length / Math.Max(0.05f, Pitch)) _playing = false;
    }
}
