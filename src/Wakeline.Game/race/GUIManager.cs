using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Holder of the mini map's render target and material.</summary>
public sealed class GUIManager : Behaviour
{
    public Camera? MiniMapTexture;
    public Material? MiniMapMaterial;
    private float offset;
    public float x, y;

    public float Offset => offset;

    protected override void Awake() => offset = 10f;
}
