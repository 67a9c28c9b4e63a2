namespace Wakeline.Platform;

/// <summary>
/// The two music loops, made from notes at start-up like the other clips: a calm menu theme and a
/// driving race theme. Each is a whole number of bars, and every note ends inside the loop, so
/// the loop joins without a click.
/// </summary>
internal static class MusicSynth
{
    private const int Sr = AudioClip.SampleRate;

    // A minor, F, C, G: four bars, played twice per loop with a variation on the second pass.
    private static readonly int[][] Chords =
    {
        new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 48, 52, 55 }, new[] { 55, 59, 62 },
    };

    public static float[] Menu()
    {
        const double bpm = 96;
        int beat = (int)(Sr * 60 / bpm);
        int bar = beat * 4;
        var s = new float[bar * 8];
        for (int b = 0; b < 8; b++)
        {
            var chord = Chords[b % 4];
            int at = b * bar;
            // Soft pad: the chord held for the bar, swelling in and out.
            foreach (var n in chord) Note(s, at, bar, Freq(n), 0.07, Wave.Sine, attack: 0.35, release: 0.5);
            // Bass on beats one and three.
            Note(s, at, beat * 2, Freq(chord[0] - 12), 0.16, Wave.Sine, attack: 0.01, release: 0.3);
            Note(s, at + beat * 2, beat * 2, Freq(chord[0] - 12), 0.12, Wave.Sine, attack: 0.01, release: 0.3);
            // Eighth-note arpeggio, one octave up, gentler on the first pass.
            for (int k = 0; k < 8; k++)
            {
                int n = chord[(k * (b >= 4 ? 2 : 1)) % 3] + 12 + (k == 7 && b >= 4 ? 12 : 0);
                Note(s, at + k * beat / 2, beat / 2, Freq(n), b >= 4 ? 0.09 : 0.07, Wave.Triangle, attack: 0.005, release: 0.2);
            }
        }
        return Normalise(s, 0.5f);
    }

    public static float[] Race()
    {
        const double bpm = 140;
        int beat = (int)(Sr * 60 / bpm);
        int bar = beat * 4;
        var s = new float[bar * 8];
        var rnd = new Random(140);
        for (int b = 0; b < 8; b++)
        {
            var chord = Chords[(b + 0) % 4];
            int at = b * bar;
            // Driving eighth-note bass with an octave jump on the off-beats.
            for (int k = 0; k < 8; k++)
                Note(s, at + k * beat / 2, beat / 2, Freq(chord[0] - 24 + (k % 2 == 1 ? 12 : 0)), 0.16, Wave.Square, attack: 0.003, release: 0.06);
            // Kick on every beat, a noise snare on two and four, closed hats on the eighths.
            for (int k = 0; k < 4; k++)
            {
                Kick(s, at + k * beat, 0.5);
                if (k % 2 == 1) Noise(s, at + k * beat, beat / 2, 0.22, 0.06, rnd);
            }
            for (int k = 0; k < 8; k++) Noise(s, at + k * beat / 2, beat / 4, 0.06, 0.015, rnd);
            // Lead: sixteenth-note arpeggio over the chord on the second half of the loop.
            if (b >= 4)
                for (int k = 0; k < 16; k++)
                    Note(s, at + k * beat / 4, beat / 4, Freq(chord[k % 3] + 12 + (k / 8) * 12), 0.06, Wave.Square, attack: 0.002, release: 0.05);
            foreach (var n in chord) Note(s, at, bar, Freq(n), 0.035, Wave.Triangle, attack: 0.1, release: 0.3);
        }
        return Normalise(s, 0.55f);
    }

    private enum Wave { Sine, Triangle, Square }

    // A table sine is plenty for soft pads and quick to make: the loops are synthesised while the game starts.
    private const int TableSize = 4096;
    private static readonly float[] SineTable = MakeSine();

    private static float[] MakeSine()
    {
        var t = new float[TableSize];
        for (int i = 0; i < TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    private static double Freq(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Adds one note with a linear attack and an linear release inside its length.</summary>
    private static void Note(float[] s, int start, int length, double f, double amp, Wave wave, double attack, double release)
    {
        int a = Math.Max(1, (int)(attack * Sr)), r = Math.Max(1, (int)(release * Sr));
        int end = Math.Min(s.Length, start + length);
        double phaseStep = f / Sr, phase = 0;
        for (int i = start; i < end; i++)
        {
            int t = i - start, left = end - i;
            double env = Math.Min(1.0, Math.Min(t / (double)a, left / (double)r));
            double x = wave switch
            {
                Wave.Sine => SineTable[(int)(phase * TableSize) & (TableSize - 1)],
                Wave.Triangle => 4 * Math.Abs(phase - 0.5) - 1,
                _ => phase < 0.5 ? 0.6 : -0.6,
            };
            s[i] += (float)(amp * env * x);
            phase += phaseStep;
            if (phase >= 1) phase -= 1;
        }
    }

    private static void Kick(float[] s, int start, double amp)
    {
        int len = Math.Min(s.Length - start, (int)(0.18 * Sr));
        double phase = 0;
        for (int t = 0; t < len; t++)
        {
            double x = t / (double)Sr;
            phase += (50 + 110 * Math.Exp(-x * 30)) / Sr;
            s[start + t] += (float)(amp * Math.Exp(-x * 18) * Math.Sin(2 * Math.PI * phase));
        }
    }

    private static void Noise(float[] s, int start, int length, double amp, double decay, Random rnd)
    {
        int end = Math.Min(s.Length, start + length);
        double prev = 0;
        for (int i = start; i < end; i++)
        {
            double x = rnd.NextDouble() * 2 - 1;
            double hp = x - prev; // a crude high-pass keeps the hiss bright
            prev = x;
            s[i] += (float)(amp * Math.Exp(-(i - start) / (decay * Sr)) * hp * 0.5);
        }
    }

    private static float[] Normalise(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max > 0) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        return s;
    }
}
