using System.Collections;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>Toggles its own open/close tween once, <see cref="delay"/> seconds of game time after it is created.</summary>
public sealed class PlayUIAnimDelay : Behaviour
{
    public float delay;

    protected override void Awake() => StartRoutine("PlayAnim", PlayAnim());

    private IEnumerator PlayAnim()
    {
        yield return new WaitSeconds(delay);
        GetComponent<UIPanel>()?.Toggle();
    }
}
