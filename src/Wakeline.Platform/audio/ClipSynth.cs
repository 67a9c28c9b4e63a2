/*
 * Computes sound clips from formulas, on first request, and keeps them by name for the life of the
 * process. Get looks a name up in the cache, and only a missing entry leads to Make, which fills a
 * sample array at AudioClip.SampleRate or passes the two themes on to MusicSynth. WarmMusic goes
 * through the same cache, so a scene asking for a theme gets the one already made or in the
 * making.
 */
namespace Wakeline.Platform;

/// <summary>Synthesises the game's sound clips so that no audio file has to ship.</summary>
public static class ClipSynth
{
    // One lazy entry per clip: a caller waits only for the clip it asks for, never for another one being made.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<AudioClip>> Cache = new();

    public const string EngineHum = "engine", Splash = "splash", Beep = "beep", Whoosh = "whoosh",
        NosOff = "nosoff", Explosion = "explosion", Click = "click", Music = "music",
        MenuTheme = "menuTheme", RaceTheme = "raceTheme";

    /// <summary>Makes the music loops on a worker, so no scene start waits for them.</summary>
    public static Task WarmMusic() => Task.Run(() => { Get(MenuTheme); Get(RaceTheme); });

    public static AudioClip Get(string name)
    {
        // Racing callers may each create a Lazy, but only one is stored, and it runs Make once.
        // Callers share the resulting clip, so its samples must not be changed.
        return Cache.GetOrAdd(name, n => new Lazy<AudioClip>(() => new AudioClip(n, Make(n)))).Value;
    }

    private static float[] Make(string name)
    {
        int sr = AudioClip.SampleRate;
        // The fixed seed makes the noise the same in each run; splash has six letters, so its seed
        // is 47514.
        var rnd = new Random(name.Length * 7919);
        switch (name)
        {
            case EngineHum:
            {
                // A loopable second of a two-stroke buzz: whole cycles of every partial.
                var s = new float[sr];
                for (int i = 0; i < s.Length; i++)
                {
                    double t = i / (double)sr;
                    // The four parts add up to at most 0.45 + 0.25 + 0.12 + 0.05 = 0.87, which
                    // stays inside the -1 to 1 range.
                    s[i] = (float)(0.45 * Math.Sin(2 * Math.PI * 90 * t) + 0.25 * Math.Sin(2 * Math.PI * 180 * t)
                        + 0.12 * Math.Sign(Math.Sin(2 * Math.PI * 45 * t)) + 0.05 * (rnd.NextDouble() * 2 - 1));
                }
                return s;
            }
            case Splash:
            case Explosion:
            {
                float len = name == Splash ? 0.6f : 1.2f;
                var s = new float[(int)(sr * len)];
                double lp = 0;
                for (int i = 0; i < s.Length; i++)
                {
                    double env = Math.Exp(-i / (sr * (name == Splash ? 0.15 : 0.35)));
                    // A one-pole low-pass: each sample moves lp part of the way towards new noise.
                    // The smaller share for the explosion gives a duller, quieter rumble, which
                    // the larger gain below makes up for.
                    lp += ((rnd.NextDouble() * 2 - 1) - lp) * (name == Splash ? 0.35 : 0.08);
                    s[i] = (float)(lp * env * (name == Splash ? 1.2 : 2.5));
                }
                return s;
            }
            case Beep:
            case Click:
            {
                float len = name == Beep ? 0.25f : 0.05f;
                double f = name == Beep ? 880 : 1500;
                var s = new float[(int)(sr * len)];
                for (int i = 0; i < s.Length; i++)
                {
                    // Fades the last 20 ms, 441 samples, towards zero, because a tone cut off at
                    // full level would end in an audible click.
                    double env = Math.Min(1, (s.Length - i) / (sr * 0.02));
                    s[i] = (float)(0.5 * env * Math.Sin(2 * Math.PI * f * i / sr));
                }
                return s;
            }
            case Whoosh:
            case NosOff:
            {
                float len = name == Whoosh ? 1f : 0.4f;
                var s = new float[(int)(sr * len)];
                double lp = 0;
                for (int i = 0; i < s.Length; i++)
                {
                    double x = i / (double)s.Length;
                    double env = Math.Sin(Math.PI * x);
                    // The filter opens from 0.05 to 0.35 over a whoosh and closes from 0.3 to 0.05
                    // for NosOff, so one brightens and the other dulls.
                    double cut = name == Whoosh ? 0.05 + 0.3 * x : 0.3 - 0.25 * x;
                    lp += ((rnd.NextDouble() * 2 - 1) - lp) * cut;
                    s[i] = (float)(lp * env * 1.5);
                }
                return s;
            }
            case Music:
            {
                // Eight seconds of a soft arpeggio loop.
                int[] notes = { 57, 60, 64, 69, 64, 60, 55, 59, 62, 67, 62, 59 };
                var s = new float[sr * 8];
                // Whole division gives 5512 samples a step, so the last 16 of the 176400 samples
                // stay silent.
                int step = s.Length / 32;
                for (int k = 0; k < 32; k++)
                {
                    // Notes are MIDI numbers, where 69 is 440 Hz and 12 steps make an octave; 57
                    // therefore gives 220 Hz.
                    double f = 440 * Math.Pow(2, (notes[k % notes.Length] - 69) / 12.0);
                    for (int i = 0; i < step; i++)
                    {
                        double env = Math.Exp(-i / (sr * 0.12));
                        s[k * step + i] += (float)(0.18 * env * Math.Sin(2 * Math.PI * f * i / sr));
                    }
                }
                return s;
            }
            case MenuTheme:
                return MusicSynth.Menu();
            case RaceTheme:
                return MusicSynth.Race();
            default:
                // An unknown name yields a tenth of a second of silence instead of an error, and
                // Get caches it like any other clip.
                return new float[sr / 10];
        }
    }
}
