/*
 * Picks a benchmark by the first command-line argument and hands it the remaining ones; its return
 * value becomes the process's exit code. Without a match it prints the usage and the table of
 * commands instead.
 */
namespace Wakeline.Bench;

/// <summary>Benchmarks of the platform, one command each: dotnet run -c Release --project bench/Bench -- NAME.
/// To add one, write a class with a static Run(string[] args) returning an exit code and list it here.</summary>
public static class Program
{
    /// <summary>
    /// Serves both the lookup and the usage listing, so an entry here is all a new benchmark needs
    /// to be found and shown. The methods are only referenced here, not run.
    /// </summary>
    private static readonly (string Name, string About, Func<string[], int> Run)[] Commands =
    {
        ("physics", "engine frame with floating bodies vs. the raw Jitter2 step of the same bodies", PhysicsBench.Run),
        ("race", "a whole race run headless by the autopilot: simulated seconds per CPU second and frame cost", RaceBench.Run),
        ("ladder", "the difficulty ladder as raced: the autopilot at skills 1 and 0.6 over levels x seeds, the rivals' times, the limits", LadderBench.Run),
        ("desktop", "the program's frame rate, start-up and memory vs. a bare Raylib loop (needs a display)", DesktopBench.Run),
        ("settings", "a durable settings write and a cached read", SettingsBench.Run),
        ("pointer", "the pointer model's hit test and focus scope on the menu, and a frame with the pointer moving or still", PointerBench.Run),
        ("alloc", "steady-state bytes allocated per frame, headless, on the menu and in a race on level 15", AllocBench.Run),
        ("mediation", "one ShowInterstitial from the game's call to the SDK's show, with the durable request statistic", MediationBench.Run),
    };

    public static int Main(string[] args)
    {
        string name = args.Length > 0 ? args[0] : "";
        // The match is exact and case-sensitive, and the name is cut off, so a benchmark sees its
        // own options from index 0.
        foreach (var c in Commands)
            if (c.Name == name) return c.Run(args[1..]);

        Console.Error.WriteLine(name.Length == 0 ? "No benchmark named." : $"Unknown benchmark '{name}'.");
        Console.Error.WriteLine("Usage: dotnet run -c Release --project bench/Bench -- <benchmark> [options]");
        foreach (var c in Commands) Console.Error.WriteLine($"  {c.Name,-10} {c.About}");
        // Reached for a missing name too, as the empty string matches no entry.
        return 2;
    }
}
