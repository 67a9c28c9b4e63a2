using Wakeline.Platform;

namespace Wakeline.Desktop;

/// <summary>Runs one action when the scene starts.</summary>
public sealed class DemoStarter : Behaviour
{
    public Action? Init { get; set; }

    protected override void Start() => Init?.Invoke();
}
