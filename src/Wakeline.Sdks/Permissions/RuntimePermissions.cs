using Wakeline.Platform;

namespace Wakeline.Sdks.Permissions;

/// <summary>
/// The runtime permission service. Nothing is held until asked for, as on a fresh install; the
/// desktop grants what is asked (the profile can make it deny). The answer comes next frame on
/// the main thread, with the permissions granted and those denied. Profile key "permissions".
/// </summary>
public sealed class RuntimePermissions
{
    public const string ProfileKey = "permissions";

    private readonly SdkRuntime _rt;
    private readonly HashSet<string> _granted = new(StringComparer.Ordinal);

    private RuntimePermissions(Engine engine) => _rt = SdkRuntime.Of(engine);

    public static RuntimePermissions Of(Engine engine) => engine.Services.GetOrAdd(static e => new RuntimePermissions(e));

    public bool HasUserAuthorizedPermission(string permission) => permission != null && _granted.Contains(permission);

    public void RequestUserPermissions(string[] permissions, Action<IReadOnlyList<string>, IReadOnlyList<string>>? answer)
    {
        var asked = (permissions ?? Array.Empty<string>()).Where(p => !string.IsNullOrEmpty(p)).Distinct().ToArray();
        bool grant = _rt.Chance(_rt.Rule(ProfileKey, "start").Fill);
        _rt.Soon(null, () =>
        {
            if (grant) foreach (var p in asked) _granted.Add(p);
            IReadOnlyList<string> granted = grant ? asked : Array.Empty<string>();
            IReadOnlyList<string> denied = grant ? Array.Empty<string>() : asked;
            _rt.Raise("Permissions", "answer", () => answer?.Invoke(granted, denied));
        });
    }
}
