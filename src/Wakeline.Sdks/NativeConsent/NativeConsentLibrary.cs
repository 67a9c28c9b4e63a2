using Wakeline.Platform;

namespace Wakeline.Sdks.NativeConsent;

/// <summary>
/// The native consent library, "nativ.com.nativeconsentlibrary.NativeConsent", with its two static
/// calls: "setPubID_policyLink"(publisher id, privacy address, test mode, device hash) and
/// "CheckUserConsent"(). The latter answers later by the message "callbackFromConsent"(status) to
/// <see cref="CallbackObject"/>: the profile's status ("PERSONALIZED" by default), "UNKNOWN" when
/// the profile says no answer, or an "ERROR: ..." text when the publisher id or address is missing.
/// Profile key "nativeconsent".
/// </summary>
public sealed class NativeConsentLibrary
{
    public const string ClassName = "nativ.com.nativeconsentlibrary.NativeConsent";
    public const string ProfileKey = "nativeconsent";
    public const string DefaultCallbackObject = "GDPRConsent";

    private readonly SdkRuntime _rt;

    private NativeConsentLibrary(Engine engine) => _rt = SdkRuntime.Of(engine);

    internal static void Register(Engine engine) => engine.Native.Register(ClassName, null, Of(engine).CallStatic);

    public static NativeConsentLibrary Of(Engine engine) => engine.Services.GetOrAdd(static e => new NativeConsentLibrary(e));

    /// <summary>The scene object that receives "callbackFromConsent".</summary>
    public string CallbackObject { get; set; } = DefaultCallbackObject;
    public string PublisherId { get; private set; } = "";
    public string PolicyLink { get; private set; } = "";
    public bool TestMode { get; private set; }
    public string DeviceHash { get; private set; } = "";

    private object? CallStatic(string method, object?[] args)
    {
        switch (method)
        {
            case "setPubID_policyLink":
                PublisherId = NativeArgs.Text(args, 0);
                PolicyLink = NativeArgs.Text(args, 1);
                TestMode = NativeArgs.Bool(args, 2);
                DeviceHash = NativeArgs.Text(args, 3);
                return null;
            case "CheckUserConsent":
                _rt.ThrowIfStartFails(ProfileKey, "Native consent library");
                var rule = _rt.Rule(ProfileKey, "start");
                string status = PublisherId.Length == 0 || PolicyLink.Length == 0
                    ? "ERROR: publisher id or privacy policy link not set"
                    : _rt.Chance(rule.Fill) ? rule.Status : "UNKNOWN";
                string target = CallbackObject;
                _rt.After(rule.Latency, null, () => _rt.Engine.Native.SendMessage(target, "callbackFromConsent", status));
                return null;
            default:
                _rt.Engine.Log.Warning($"{ClassName}: no method {method}.");
                return null;
        }
    }
}
