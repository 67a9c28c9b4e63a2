using Wakeline.Platform;

namespace Wakeline.Mediation;

/// <summary>The engine's native player class, whose static "currentActivity" is the application's
/// activity that native plug-ins want on their first call. Absent on a desktop without stand-ins,
/// where the activity is simply null.</summary>
public static class AndroidPlayer
{
    public const string ClassName = "com.wakeline.player.NativePlayer";

    public static object? CurrentActivity(Engine engine) =>
        engine.Native.IsRegistered(ClassName) ? engine.Native.CallStatic(ClassName, "currentActivity") : null;
}
