using Wakeline.Platform;
using Wakeline.Sdks.Analytics;
using Wakeline.Sdks.AndroidSupport;
using Wakeline.Sdks.DeviceId;
using Wakeline.Sdks.Lumio;
using Wakeline.Sdks.NativeConsent;

namespace Wakeline.Sdks;

/// <summary>
/// Puts the desktop stand-ins in place on an engine: registers the native classes (house
/// plug-in, device-id plug-in, consent library, Android support and player classes) with the
/// native bridge, reads the simulation profile from the "sdks" configuration section, and adds the
/// "analytics" section to the state snapshot. Call once after the configuration is loaded and
/// before the first scene; calling again re-reads the profile. The ad SDKs themselves
/// (<c>AdMobSdk.Of(engine)</c> and the others) need no installing.
/// </summary>
public static class SdkStandIns
{
    public static SdkRuntime Install(Engine engine, string supportClassName = AndroidSupportClass.ClassName)
    {
        var rt = SdkRuntime.Of(engine);
        rt.Profile = SdkProfile.FromConfig(engine.Config, engine.Log);
        LumioPlugin.Register(engine);
        AdvertisingIdPlugin.Register(engine);
        NativeConsentLibrary.Register(engine);
        AndroidSupportClass.Register(engine, string.IsNullOrEmpty(supportClassName) ? AndroidSupportClass.ClassName : supportClassName);
        AndroidPlayerClass.Register(engine);
        AnalyticsLog.Of(engine);
        return rt;
    }
}
