/*
 * Turns the state of the running race into nested dictionaries of plain values under fixed string
 * keys. Capture reads the controller, its current level, the HUD and the stored records, then adds
 * one entry for the player and one per opponent. Each call builds a new result.
 */
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>The race section of the state snapshot.</summary>
public static class RaceStateSnapshot
{
    public static object Capture(GameController gc)
    {
        // Level, current boat and HUD are read without null checks, so a level and a boat must
        // have been chosen before the call.
        var level = gc.CurrentLevel;
        // The boat's controller may be null; speed and health then read 0, and the air and stunt
        // flags false.
        var boat = gc.Boat;
        var pos = gc.currentBoat.Transform.Position;
        // The phase is written in lower case independent of culture, so Racing becomes racing. A
        // medal of None is written as null rather than as a name. ToArray runs the opponent and
        // finishing queries now, so the result does not change as the race goes on.
        return new Dictionary<string, object?>
        {
            ["state"] = gc.Phase.ToString().ToLowerInvariant(),
            ["reason"] = gc.FailReason,
            ["level"] = gc.LevelNo,
            ["jetSki"] = gc.selectedBoat,
            ["checkpoint"] = level.currentCheckPoint,
            ["totalCheckpoints"] = level.TotalCheckPoint,
            ["stunts"] = level.stuntCurrent,
            ["stuntsRequired"] = level.stuntTotal,
            ["position"] = level.currentPosition,
            ["place"] = level.LivePlace(),
            ["racers"] = level.Racers,
            ["raceTime"] = level.RaceSeconds,
            ["bestTime"] = LevelRecords.BestTime(gc.Prefs, gc.LevelNo),
            ["medal"] = LevelRecords.BestMedal(gc.Prefs, gc.LevelNo) is var m && m != Medal.None ? MedalTimes.Name(m) : null,
            ["requiredPosition"] = level.RequiredPosition,
            ["elapsed"] = level.ElapsedSeconds,
            ["timeLimit"] = level.TimeToDrop,
            ["timerText"] = gc.uic.timerText.Text,
            ["paused"] = gc.uic.IsPaused,
            ["player"] = new Dictionary<string, object?>
            {
                ["position"] = new[] { pos.X, pos.Y, pos.Z },
                ["speed"] = boat?.currentVelocity ?? 0f,
                ["health"] = boat?.currentHealth ?? 0f,
                ["nos"] = gc.uic.NOS_Filler.FillAmount,
                ["inAir"] = boat?.inAir ?? false,
                ["inStunt"] = boat?.inStunt ?? false,
                ["kinematic"] = gc.currentBoat.GetComponent<RigidBody>()?.IsKinematic ?? false,
            },
            ["opponents"] = level.Opponents.Select(o =>
            {
                // An opponent without a jet ski controller still gets an entry, with 0 checkpoints
                // and racing false. Otherwise racing mirrors the controller's enabled flag.
                var ski = o.GetComponent<JetSkiController>();
                var p = o.Transform.Position;
                return new Dictionary<string, object?>
                {
                    ["name"] = o.Name,
                    ["position"] = new[] { p.X, p.Y, p.Z },
                    ["checkpoints"] = ski?.TakenCheckPoints ?? 0,
                    ["finished"] = level.FinishingPosition.Contains(o),
                    ["racing"] = ski?.enabled ?? false,
                };
            }).ToArray(),
            ["finishingOrder"] = level.FinishingPosition.Select(o => o.Name).ToArray(),
        };
    }
}
