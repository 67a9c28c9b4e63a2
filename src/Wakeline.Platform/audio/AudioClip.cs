namespace Wakeline.Platform;

/// <summary>Mono 16-bit-range PCM samples (−1..1) at <see cref="SampleRate"/>, made at start-up.</summary>
public sealed class AudioClip
{
    public const int SampleRate = 22050;

    public AudioClip(string name, float[] samples)
    {
        Name = name;
        Samples = samples;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public float Length => Samples.Length / (float)SampleRate;
}
