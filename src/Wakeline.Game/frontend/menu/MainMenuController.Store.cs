using Wakeline.Platform;

namespace Wakeline.Game;

public sealed partial class MainMenuController
{
    /// <summary>The store panel with the rewarded-video offers.</summary>
    public UIPanel? StorePanel;

    public void Store()
    {
        Click();
        StorePanel?.Toggle();
    }

    /// <summary>A watched rewarded video opens one more level; nothing when all are open.</summary>
    public void UnlockLevel_OnRewardedVideo()
    {
        if (LevelsUnlocked >= allLevels.Length) return;
        Prefs.SetInt(ProgressKeys.LevelsUnlocked, Prefs.GetInt(ProgressKeys.LevelsUnlocked, 1) + 1);
        LevelsUnlocked = Prefs.GetInt(ProgressKeys.LevelsUnlocked, 1);
        CheckLevels();
        AnalyticsEvents.Custom(Engine, "RewardedVideo_Success Level " + LevelsUnlocked);
    }
}
