using Wakeline.Platform;

namespace Wakeline.Sdks.DeviceId;

/// <summary>
/// The device-id plug-in, "com.vonariads.sdk.deviceid.AdvertisingIDUnityWrapper": the static
/// "getInstance" returns the plug-in object; "generateAdvertisingId"(activity, objectName) answers
/// true and later sends "didGeneratedAdvertisingID"(id) to the named object, or, when the profile
/// says the lookup fails, "didFailedToGenerateAdvertisingID" with the same install id as the
/// fallback a device would give. It answers false for an empty object name. The id is random,
/// made once per install and kept in the data folder (in memory without one). Profile key "deviceid".
/// </summary>
public sealed class AdvertisingIdPlugin : INativeObject
{
    public const string ClassName = "com.vonariads.sdk.deviceid.AdvertisingIDUnityWrapper";
    public const string ProfileKey = "deviceid";
    public const string FileName = "advertising_id.txt";

    private readonly SdkRuntime _rt;
    private string? _id;

    private AdvertisingIdPlugin(Engine engine) => _rt = SdkRuntime.Of(engine);

    internal static void Register(Engine engine) =>
        engine.Native.Register(ClassName, null, (method, args) => method == "getInstance" ? Of(engine) : Unknown(engine, method));

    public static AdvertisingIdPlugin Of(Engine engine) => engine.Services.GetOrAdd(static e => new AdvertisingIdPlugin(e));

    /// <summary>The install's identifier, made on first use.</summary>
    public string InstallId => _id ??= LoadOrCreate();

    public object? Call(string method, params object?[] args)
    {
        if (method != "generateAdvertisingId") return Unknown(_rt.Engine, method);
        _rt.ThrowIfStartFails(ProfileKey, "Device-id plug-in");
        string target = NativeArgs.Text(args, 1);
        if (target.Length == 0) { _rt.Engine.Log.Warning($"{ClassName}: generateAdvertisingId without an object name refused."); return false; }
        var rule = _rt.Rule(ProfileKey, "start");
        bool ok = _rt.Chance(rule.Fill);
        string id = InstallId;
        _rt.After(rule.Latency, null, () =>
            _rt.Engine.Native.SendMessage(target, ok ? "didGeneratedAdvertisingID" : "didFailedToGenerateAdvertisingID", id));
        return true;
    }

    private string LoadOrCreate()
    {
        var dir = _rt.Engine.Options.DataDir;
        string? path = dir == null ? null : Path.Combine(dir, FileName);
        if (path != null)
        {
            try
            {
                if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var stored)) return stored.ToString();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _rt.Engine.Log.Warning($"Device id file unreadable ({e.Message}); making a new id.");
            }
        }
        var bytes = new byte[16];
        for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)_rt.Engine.Random.Range(0, 256);
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40); // version 4 layout
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        var id = new Guid(bytes).ToString();
        if (path != null)
        {
            try
            {
                Directory.CreateDirectory(dir!);
                var tmp = path + ".tmp";
                File.WriteAllText(tmp, id);
                File.Move(tmp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _rt.Engine.Log.Warning($"Device id not saved ({e.Message}); it lasts for this run only.");
            }
        }
        return id;
    }

    private static object? Unknown(Engine engine, string method)
    {
        engine.Log.Warning($"{ClassName}: no method {method}.");
        return null;
    }
}
