using System.Collections.Concurrent;
using System.Reflection;

namespace Wakeline.Platform;

/// <summary>The per-frame callbacks a behaviour type overrides.</summary>
[Flags]
internal enum FrameCallbacks { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4, OnGUI = 8 }

/// <summary>Which per-frame callbacks each behaviour type overrides, found once per type.</summary>
internal static class BehaviourCallbacks
{
    private static readonly ConcurrentDictionary<Type, FrameCallbacks> s_byType = new();
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static FrameCallbacks Of(Type type) => s_byType.GetOrAdd(type, static t =>
        (Overrides(t, nameof(Behaviour.FixedUpdate), Type.EmptyTypes) ? FrameCallbacks.FixedUpdate : 0)
        | (Overrides(t, nameof(Behaviour.Update), Type.EmptyTypes) ? FrameCallbacks.Update : 0)
        | (Overrides(t, nameof(Behaviour.LateUpdate), Type.EmptyTypes) ? FrameCallbacks.LateUpdate : 0)
        | (Overrides(t, nameof(Behaviour.OnGUI), new[] { typeof(GuiOverlay) }) ? FrameCallbacks.OnGUI : 0));

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        // Walks down from the type itself: the first declaration found is the one that runs.
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            if (t.GetMethod(name, Instance | BindingFlags.DeclaredOnly, null, parameters, null) is { } m && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                return true;
        return false;
    }
}
