using Wakeline.Platform;

namespace Wakeline.Sdks.Facebook;

/// <summary>Names of the Audience Network stand-in. Its ads need no start. Profile key "facebook"
/// with formats interstitial, rewarded, banner, native.</summary>
public static class FacebookSdk
{
    public const string ProfileKey = "facebook";
    public const string DisplayName = "Audience Network";
    /// <summary>Failure text of a load without a placement id.</summary>
    public const string InvalidPlacement = "Invalid placement id";

    /// <summary>Events reach their handlers only while the registered receiver (if any) exists.</summary>
    internal static bool ReceiverGone(SceneObject? receiver) => receiver != null && receiver.IsDestroyed;

    internal static SdkRuntime Runtime(Engine engine) => SdkRuntime.Of(engine);
}
