using Wakeline.Platform;
using Wakeline.Sdks.AndroidSupport;
using Wakeline.Sdks.DeviceId;
using Wakeline.Sdks.NativeConsent;
using Wakeline.Sdks.Permissions;

namespace Wakeline.Sdks.Tests.Native;

public class DevicePluginTests
{
    /// <summary>
    /// Gives the newest recorded message, or null when the plug-in refuses the request or nothing
    /// has been recorded. The recorder must sit on the object named by the target, since the answer
    /// is sent there.
    /// </summary>
    private static string? AskForId(Engine engine, MessageRecorder rec, string target = "VonariAds")
    {
        var plugin = (INativeObject)engine.Native.CallStatic(AdvertisingIdPlugin.ClassName, "getInstance")!;
        var accepted = (bool)plugin.Call("generateAdvertisingId", null, target)!;
        // 40 frames of 1/60 s give the answer about 0.67 s of game time to arrive.
        for (int i = 0; i < 40; i++) engine.RunFrame(SdkTestHost.Frame);
        return accepted ? rec.Got.LastOrDefault() : null;
    }

    [Fact]
    public void Device_id_is_made_once_per_install_and_kept_in_the_data_folder()
    {
        // A fresh folder name means that no id from an earlier run can be found in it.
        var dir = Path.Combine(Path.GetTempPath(), "wakeline-sdk-" + Guid.NewGuid().ToString("N"));
        try
        {
            string? first, second;
            using (var e = new Engine(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 1 }))
            {
                SdkStandIns.Install(e);
                first = AskForId(e, e.CreateObject("VonariAds").AddComponent<MessageRecorder>());
            }
            // The second engine opens the same folder with another seed, after the first is
            // disposed. An equal id must therefore come from the stored file and not from a
            // repeated random sequence.
            using (var e = new Engine(new EngineOptions { DataDir = dir, LogToConsole = false, Seed = 2 }))
            {
                SdkStandIns.Install(e);
                second = AskForId(e, e.CreateObject("VonariAds").AddComponent<MessageRecorder>());
            }
            Assert.StartsWith("didGeneratedAdvertisingID(", first);
            Assert.Equal(first, second);
            Assert.True(Guid.TryParse(File.ReadAllText(Path.Combine(dir, AdvertisingIdPlugin.FileName)), out _));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Device_id_failure_refusal_and_failing_start()
    {
        // With fill off the request is accepted but generation fails, and the failure message
        // still carries the install id.
        using var h = new SdkTestHost("""{"rules":{"deviceid":{"fill":false}}}""");
        SdkStandIns.Install(h.Engine);
        var rec = h.Engine.CreateObject("VonariAds").AddComponent<MessageRecorder>();
        var got = AskForId(h.Engine, rec);
        Assert.Equal($"didFailedToGenerateAdvertisingID({AdvertisingIdPlugin.Of(h.Engine).InstallId})", got);
        // An empty target is refused at the call. The recorder still holds the earlier failure
        // message, so the null here comes from the refusal and not from an empty list.
        Assert.Null(AskForId(h.Engine, rec, target: ""));

        using var bad = new SdkTestHost("""{"rules":{"deviceid.start":{"startThrows":true}}}""");
        SdkStandIns.Install(bad.Engine);
        var p = (INativeObject)bad.Engine.Native.CallStatic(AdvertisingIdPlugin.ClassName, "getInstance")!;
        // The startThrows rule makes the call itself throw, so no message is waited for.
        Assert.Throws<InvalidOperationException>(() => p.Call("generateAdvertisingId", null, "VonariAds"));
    }

    [Theory]
    [InlineData("{}", "pub-1234567890123456", "PERSONALIZED")]
    [InlineData("""{"rules":{"nativeconsent":{"status":"NON_PERSONALIZED"}}}""", "pub-1234567890123456", "NON_PERSONALIZED")]
    [InlineData("{}", "", "ERROR: publisher id or privacy policy link not set")]
    public void Consent_library_calls_back_by_name(string profile, string pubId, string status)
    {
        using var h = new SdkTestHost(profile);
        SdkStandIns.Install(h.Engine);
        var rec = h.Engine.CreateObject(NativeConsentLibrary.DefaultCallbackObject).AddComponent<MessageRecorder>();
        // The third case passes an empty publisher id; the error comes back through the same
        // callback as a status, not as an exception.
        h.Engine.Native.CallStatic(NativeConsentLibrary.ClassName, "setPubID_policyLink", pubId, "https://example.org/privacy", (object)true, "hash");
        h.Engine.Native.CallStatic(NativeConsentLibrary.ClassName, "CheckUserConsent");
        Assert.Empty(rec.Got);
        // Nothing is delivered inside CheckUserConsent; 0.7 s is 42 frames, enough for the one
        // callback.
        h.Step(0.7);
        Assert.Equal(new[] { $"callbackFromConsent({status})" }, rec.Got);
        Assert.True(NativeConsentLibrary.Of(h.Engine).TestMode);
    }

    [Fact]
    public void Support_class_shows_toast_and_exit_dialog_as_small_overlays()
    {
        using var h = new SdkTestHost();
        SdkStandIns.Install(h.Engine);
        h.Engine.Native.CallStatic(AndroidSupportClass.ClassName, "showToast", "No Video is Availble, Please Try Later.");
        var toast = h.Engine.Find(ToastView.ObjectName)!;
        Assert.Contains("No Video is Availble, Please Try Later.", toast.GetComponentsInChildrenText());
        // 2.2 s is 132 frames, by which time the toast has removed itself.
        h.Step(2.2);
        Assert.Null(h.Engine.Find(ToastView.ObjectName));

        h.Engine.Native.CallStatic(AndroidSupportClass.ClassName, "showExitDialog");
        // No is tried before Yes because a quit request left by Yes would hide whether No had
        // asked for one as well.
        Assert.True(h.Engine.UI.ClickByName("ExitDialogNo"));
        Assert.False(h.Engine.QuitRequested);
        h.Engine.Native.CallStatic(AndroidSupportClass.ClassName, "showExitDialog");
        Assert.True(h.Engine.UI.ClickByName("ExitDialogYes"));
        Assert.True(h.Engine.QuitRequested);
        // An unknown method name gives null instead of throwing.
        Assert.Null(h.Engine.Native.CallStatic(AndroidSupportClass.ClassName, "nope"));
    }

    [Theory]
    [InlineData("{}", true)]
    [InlineData("""{"rules":{"permissions":{"fill":false}}}""", false)]
    public void Permissions_are_granted_on_request_unless_the_profile_denies(string profile, bool granted)
    {
        using var h = new SdkTestHost(profile);
        var perms = RuntimePermissions.Of(h.Engine);
        const string write = "android.permission.WRITE_EXTERNAL_STORAGE";
        Assert.False(perms.HasUserAuthorizedPermission(write));
        IReadOnlyList<string>? yes = null, no = null;
        // Both lists are set by the one callback, which must not run inside the request: yes is
        // still null on the next line and filled two frames later. A denial gives an empty granted
        // list, not a null one.
        perms.RequestUserPermissions(new[] { write, "android.permission.READ_EXTERNAL_STORAGE" }, (g, d) => { yes = g; no = d; });
        Assert.Null(yes);
        h.Frames(2);
        Assert.Equal(granted ? 2 : 0, yes!.Count);
        Assert.Equal(granted ? 0 : 2, no!.Count);
        Assert.Equal(granted, perms.HasUserAuthorizedPermission(write));
    }
}
