using System.Collections;
using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>
/// Rotates hint texts on a loading screen, one every 3 seconds. The wait is in real time while
/// the game is paused (time scale 0), so hints keep changing under the consent dialog. Passes run
/// while the object is active; each enable starts them again.
/// </summary>
public sealed class hintLoading : Behaviour
{
    public const float HintSeconds = 3f;

    public string[] hints = Array.Empty<string>();
    public SceneObject hint_text = null!;
    public int hintsIndex = -1;
    public bool isLinear = true;

    protected override void OnEnable() => StartRoutine("ShowHints", ShowHints());

    private IEnumerator ShowHints()
    {
        while (true)
        {
            if (isLinear) hintsIndex++;
            else hintsIndex = Engine.Random.Range(0, hints.Length);
            // Real time counts while the game is paused, game time otherwise, frame by frame: a pass
            // begun just before the consent dialog stopped the time still ends on time.
            for (float waited = 0f; waited < HintSeconds;)
            {
                yield return null;
                waited += Time.TimeScale == 0f ? Time.UnscaledDeltaTime : Time.DeltaTime;
            }
            if (hintsIndex < hints.Length)
            {
                var label = hint_text?.GetComponent<UIText>();
                if (label != null) label.Text = hints[hintsIndex];
            }
            else hintsIndex = -1;
        }
    }
}
