namespace Wakeline.Platform;

/// <summary>A set of shaders and meshes the host prepares ahead of the first frame that needs them.</summary>
public sealed class ShaderVariantCollection
{
    public bool IsWarmedUp { get; private set; }
    public static event Action? WarmUpRequested;

    public void WarmUp()
    {
        IsWarmedUp = true;
        WarmUpRequested?.Invoke();
    }
}
