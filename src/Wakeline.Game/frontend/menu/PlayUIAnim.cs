using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>A menu element whose open/close tween someone else times: <see cref="PlayAnim"/> toggles it
/// after <see cref="delay"/> seconds, as scheduled by the main menu.</summary>
public sealed class PlayUIAnim : Behaviour
{
    public float delay;

    public void PlayAnim() => GetComponent<UIPanel>()?.Toggle();
}
