/*
 * Keeps Raylib's sounds in step with the engine's AudioSource components. Update is the driver: it
 * lets elapsed sources finish, passes each one to UpdateVoice, then frees the voices of destroyed
 * sources. UpdateVoice creates a voice when a source first needs to be heard, taking the shared
 * clip sound from ClipSound, which caches it until Dispose. Without a device only the finishing
 * step runs, so no Raylib sound is ever loaded.
 */
using Raylib_cs;
using Wakeline.Platform;

namespace Wakeline.Desktop.Audio;

/// <summary>
/// Plays the engine's audio sources through Raylib: one sound per clip (16-bit PCM made from the
/// synthesised samples), one alias per source so that each has its own volume and pitch; a loop
/// is restarted when it ends, a new <see cref="AudioSource.PlayCount"/> restarts the sound. Without
/// an audio device (or headless) the sources still finish on time and nothing is heard.
/// Main thread.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    private sealed class Voice
    {
        public Sound Sound;
        public int PlayCount;
        public bool Playing;
    }

    private readonly Engine _engine;
    private readonly bool _device;
    private readonly Dictionary<AudioClip, Sound> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();

    public AudioPlayer(Engine engine, bool useDevice)
    {
        _engine = engine;
        if (!useDevice) return;
        // A missing native library or entry point surfaces at the first Raylib call; catching it
        // here leaves the game running silent instead of failing at startup.
        try
        {
            Raylib.InitAudioDevice();
            _device = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _device = false;
        }
        if (!_device) engine.Log.Warning("No audio device; the game runs silent.");
    }

    public bool HasDevice => _device;

    public void Update()
    {
        double now = _engine.Time.RealTimeD;
        var comps = _engine.DataComponents;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not AudioSource src) continue;
            // Runs before the device check, so game logic that waits for a sound to end also
            // proceeds in silent runs.
            src.FinishIfElapsed(now);
            if (_device) UpdateVoice(src);
        }
        if (!_device || _voices.Count == 0) return;
        // Sources destroyed with their scene release their aliases.
        foreach (var (src, voice) in _voices)
            if (src.IsDestroyed) _gone.Add(src);
        // Destroyed sources are gathered first and removed here, after the enumeration of the
        // dictionary has ended.
        foreach (var src in _gone)
        {
            var v = _voices[src];
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
            _voices.Remove(src);
        }
        _gone.Clear();
    }

    private void UpdateVoice(AudioSource src)
    {
        bool wants = src.IsPlaying && src.Clip != null && !src.IsDestroyed;
        if (!_voices.TryGetValue(src, out var voice))
        {
            if (!wants) return;
            var sound = ClipSound(src.Clip!);
            // The -1 differs from a source's count of, say, 1, so the comparison below starts the
            // new voice in this same call.
            voice = new Voice { Sound = Raylib.LoadSoundAlias(sound), PlayCount = -1 };
            _voices[src] = voice;
        }
        if (!wants)
        {
            if (voice.Playing) { Raylib.StopSound(voice.Sound); voice.Playing = false; }
            return;
        }
        Raylib.SetSoundVolume(voice.Sound, _engine.Audio.EffectiveVolume(src));
        Raylib.SetSoundPitch(voice.Sound, Math.Clamp(src.Pitch, 0.05f, 4f));
        if (voice.PlayCount != src.PlayCount)
        {
            voice.PlayCount = src.PlayCount;
            Raylib.StopSound(voice.Sound);
            Raylib.PlaySound(voice.Sound);
            voice.Playing = true;
        }
        else if (!Raylib.IsSoundPlaying(voice.Sound))
        {
            // The source still wants to play but the sound has run out: a loop starts again, a
            // one-shot is only marked as stopped.
            if (src.Loop) Raylib.PlaySound(voice.Sound);
            else voice.Playing = false;
        }
    }

    private unsafe Sound ClipSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s)) return s;
        // An empty clip becomes one silent sample, because fixed yields a null pointer for an
        // empty array.
        var pcm = new short[Math.Max(1, clip.Samples.Length)];
        for (int i = 0; i < clip.Samples.Length; i++)
            pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
        // The pointer is valid only inside this block, so the sound must be loaded before it ends.
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = AudioClip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            s = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (!_device) return;
        // Aliases share the sample data of their clip's sound, so they go before the clips, and
        // the device closes last.
        foreach (var v in _voices.Values) { Raylib.StopSound(v.Sound); Raylib.UnloadSoundAlias(v.Sound); }
        _voices.Clear();
        foreach (var s in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
