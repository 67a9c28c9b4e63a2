/*
 * Creates the small parts scenes are put together from: coloured primitives, empty anchors and
 * sound sources, each placed relative to an optional parent. Sound takes its clip from ClipSynth
 * by name, and Music builds on Sound.
 */
using System.Globalization;
using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Small helpers for assembling scenes from primitives.</summary>
internal static class SceneKit
{
    public static ColorRgba Hex(string hex, float alpha = 1f)
    {
        // Text that is not six hex digits after the leading # gives magenta instead of an
        // exception, so a bad colour shows on screen. The alpha is kept either way.
        var s = hex.TrimStart('#');
        return s.Length == 6 && uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)
            ? ColorRgba.FromHex(v, alpha)
            : new ColorRgba(1, 0, 1, alpha);
    }

    public static SceneObject Prim(Engine e, string name, Transform? parent, PrimitiveKind kind, Vector3 localPos, Vector3 scale,
        ColorRgba color, Vector3? euler = null, string? texture = null)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = localPos;
        o.Transform.LocalScale = scale;
        // Without angles the object keeps the rotation it was created with.
        if (euler is Vector3 r) o.Transform.LocalEulerAngles = r;
        o.AddComponent<MeshRenderer>(m =>
        {
            m.Primitive = kind;
            m.Material = new Material(color, texture);
        });
        return o;
    }

    public static SceneObject Empty(Engine e, string name, Transform? parent, Vector3 localPos, float yaw = 0f)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = localPos;
        o.Transform.LocalRotation = Mathx.Euler(0f, yaw, 0f);
        return o;
    }

    public static AudioSource Sound(Engine e, string name, Transform? parent, string clip, bool loop = false, float volume = 1f, bool playOnAwake = false)
    {
        var o = e.CreateObject(name, parent);
        // AudioSource.OnAttached looks at PlayOnAwake, and Play does nothing without a Clip, so
        // both are set in this callback.
        return o.AddComponent<AudioSource>(a =>
        {
            a.Clip = ClipSynth.Get(clip);
            a.Loop = loop;
            a.Volume = volume;
            a.PlayOnAwake = playOnAwake;
        });
    }

    /// <summary>The scene's music: a loop under the player's music volume, playing from the scene's start.</summary>
    public static AudioSource Music(Engine e, string clip)
    {
        var source = Sound(e, "Music", null, clip, loop: true, volume: 0.8f, playOnAwake: true);
        // The mixer reads this flag whenever it works out a volume. At the default music volume
        // the source is heard at 0.8 × 0.6 = 0.48, or 0.096 while ducked.
        source.IsMusic = true;
        return source;
    }
}
