using System.Numerics;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Scrolls the main texture of the object's first material with game time, so pausing stops it.</summary>
public sealed class OffsetTexture : Behaviour
{
    public float offsetX;
    public float offsetY;
    private MeshRenderer? _renderer;
    private double _startTime;

    protected override void Start()
    {
        _renderer = GetComponent<MeshRenderer>();
        _startTime = Time.GameTimeD;
    }

    protected override void Update()
    {
        if (_renderer == null) return;
        float t = (float)(Time.GameTimeD - _startTime);
        _renderer.Materials[0].SetTextureOffset("_MainTex", new Vector2(offsetX * -t, offsetY * -t));
    }
}
