using Wakeline.Platform;

namespace Wakeline.Game;

public sealed partial class MainMenuController
{
    public const string LevelMapTip = "Win the newest level to open the next one";
    public const float LockedMessageSeconds = 4f;

    /// <summary>The level map's line at the bottom: the tip, or which level opens a locked one.</summary>
    public UIPanel? levelMapTip;
    public UIText? levelMapTipText;

    /// <summary>A press on a locked level: the map says which level opens it.</summary>
    public void LockedLevelPressed(int level)
    {
        if (levelMapTip == null || levelMapTipText == null) return;
        Click();
        // The tip's own fade-out must not take the message away early.
        levelMapTip.GetComponent<PlayUIAnimDelay>()?.StopAllRoutines();
        levelMapTipText.Text = LockedLevelText(level);
        levelMapTip.SetOpenImmediate(true);
        CancelInvoke("HideLockedMessage");
        Invoke("HideLockedMessage", () => { if (levelMapTip.IsOpen) levelMapTip.Toggle(); }, LockedMessageSeconds);
    }

    public static string LockedLevelText(int level) => $"Level {level} opens when you win level {level - 1}";
}
