using System.Reflection;
using Wakeline.Platform;

namespace Wakeline.Game.Tests.Race;

/// <summary>Delivers trigger callbacks straight to a behaviour, so course rules can be tested
/// without staging physics overlaps.</summary>
internal static class Contacts
{
    public static void Enter(Behaviour target, Collider other) => Invoke(target, "OnTriggerEnter", other);
    public static void Exit(Behaviour target, Collider other) => Invoke(target, "OnTriggerExit", other);

    private static void Invoke(Behaviour target, string method, Collider other) =>
        target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(target, new object[] { other });

    /// <summary>The collider on a jet ski's root (tagged "PlayerMesh" or "AI").</summary>
    public static Collider Hull(SceneObject ski) => ski.GetComponent<Collider>()!;
}
