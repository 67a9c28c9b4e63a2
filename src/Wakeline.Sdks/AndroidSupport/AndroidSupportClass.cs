using Wakeline.Platform;

namespace Wakeline.Sdks.AndroidSupport;

/// <summary>
/// The ad SDK's Android support class that the sample screen reaches by its configured name
/// (<see cref="ClassName"/> by default): static "showExitDialog"() puts up the exit question
/// (its "ExitDialogYes" quits), "showToast"(text) a short message. Both are small overlays.
/// </summary>
public static class AndroidSupportClass
{
    public const string ClassName = "com.vonariads.sdk.utils.AndroidSupport";
    public const string ExitTitle = "Exit game";
    public const string ExitMessage = "Do you really want to quit?";

    internal static void Register(Engine engine, string className = ClassName) =>
        engine.Native.Register(className, null, (method, args) =>
        {
            var overlays = SdkRuntime.Of(engine).Overlays;
            switch (method)
            {
                case "showExitDialog": overlays.ShowExitDialog(ExitTitle, ExitMessage); return null;
                case "showToast": overlays.ShowToast(NativeArgs.Text(args, 0)); return null;
                default: engine.Log.Warning($"{className}: no method {method}."); return null;
            }
        });
}
