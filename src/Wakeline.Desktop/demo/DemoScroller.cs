using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Desktop;

/// <summary>Scrolls the object's main texture with game time, as moving water does.</summary>
public sealed class DemoScroller : Behaviour
{
    public Vector2 Speed { get; set; }

    protected override void Update()
    {
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.Material.MainTextureOffset = Speed * -Time.GameTime;
    }
}
