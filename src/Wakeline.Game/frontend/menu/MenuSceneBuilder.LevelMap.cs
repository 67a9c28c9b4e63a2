/*
 * Builds the level map: a grid with one button per level, a line counting the open levels and a
 * tip along the bottom. BuildLevelMap creates the buttons locked and hands them to the
 * MainMenuController, which unlocks the first ones from the saved progress when it starts, so the
 * map must be built before then. LevelRecord adds the player's best time and medal to a button; it
 * reads them once, during the build.
 */
using System.Numerics;
using Wakeline.Platform;
using static Wakeline.Platform.UiBuilder;

namespace Wakeline.Game;

public sealed partial class MenuSceneBuilder
{
    /// <summary>
    /// Level buttons per row; the centring of the grid is worked out from it too.
    /// </summary>
    private const int MapColumns = 5;

    private void BuildLevelMap(Engine e, MainMenuController mm, Transform parent)
    {
        var panel = Stretch(e, "LSPanel", parent);
        Image(panel, SceneKit.Hex("#0b3350"));
        mm.LSPanel = panel;
        var p = panel.Transform;
        Waves(e, p);
        Text(e, "LevelMapTitle", p, "SELECT LEVEL", 40, new(0.5f, 0), new(0, 22), new(600, 50), TextAlign.Center, Accent);
        var back = Button(e, "BackButton", p, "BACK", new(0, 0), new(90, 46), new(140, 48), Grey, mm.BackToMM, 20);
        back.FocusOrder = 100;
        back.Cancel = true;
        mm.levelsUnlockedText = Text(e, "LevelsOpenText", p, "", 20, new(1, 0), new(-110, 46), new(200, 40), TextAlign.Center, Dim);

        var buttons = new SceneObject[GameData.LevelCount];
        for (int i = 0; i < buttons.Length; i++)
        {
            // A fresh variable for each pass, so the two click handlers below keep their own
            // level. Levels count from 1, array positions from 0.
            int level = i + 1;
            int col = i % MapColumns, row = i / MapColumns;
            // Offsets from the top centre. With five columns the middle one (col 2) gets x = 0;
            // level 7 has i = 6, so col 1 and row 1, giving x = -176 and y = 262. The steps of 176
            // and 112 leave gaps of 18 and 16 between buttons of 158 by 96.
            var pos = new Vector2((col - (MapColumns - 1) / 2f) * 176f, 150f + row * 112f);
            var b = Button(e, $"Level{level}Button", p, "", new(0.5f, 0), pos, new(158, 96), LevelButtonLook.Open, () => mm.LevelSelect(level));
            b.FocusOrder = level;
            // A press on a button that does not accept clicks still gets an answer, through a
            // separate event.
            b.ClickRefused += () => mm.LockedLevelPressed(level);
            var t = b.Transform;
            Text(e, "Number", t, level.ToString(), 40, new(0.5f, 0), new(0, 6), new(140, 50));
            string title = i < _data.Levels.Count ? _data.Levels[i].Title : "";
            Text(e, "LevelTitle", t, title.ToUpperInvariant(), 13, new(0.5f, 1), new(0, -18), new(150, 22));
            // The name comes from LevelButtonLook, the class that locks and unlocks the button, so
            // both sides agree on which child is the lock.
            var lockIcon = Rect(e, LevelButtonLook.LockChild, t, new(1, 0), new(-8, 8), new(30, 30), new(1, 0));
            Image(lockIcon, ColorRgba.White, "lock");
            LevelRecord(e, t, level);
            // Locked until the menu opens it; nothing locks a button again.
            LevelButtonLook.SetLocked(b.SceneObject);
            buttons[i] = b.SceneObject;
        }
        // Entry i must be level i + 1: the controller unlocks entries from 0 up to the number of
        // open levels.
        mm.allLevels = buttons;

        // Bottom left, clear of the store button at the bottom right.
        var tip = Rect(e, "LevelMapTip", p, new(0, 1), new(40, -40), new(600, 40));
        Image(tip, new ColorRgba(0, 0, 0, 0.5f), "round", 18f);
        mm.levelMapTipText = Text(e, "LevelMapTipText", tip.Transform, MainMenuController.LevelMapTip, 17, new(0.5f, 0.5f), Vector2.Zero, new(580, 30));
        mm.levelMapTip = tip.AddComponent<UIPanel>(x => { x.Tween = PanelTween.Fade; x.Duration = 0.6f; });
        tip.AddComponent<PlayUIAnimDelay>(d => d.delay = 6f);
        panel.SetActive(false);
    }

    /// <summary>The best medal and best time along the bottom edge of a level button, under a
    /// container of its own so that locking the button leaves their colours alone.</summary>
    private static void LevelRecord(Engine e, Transform button, int level)
    {
        // A level without a best time gets no record at all, and its medal is not looked up. With
        // a time but no medal, only the time is shown.
        var best = LevelRecords.BestTime(e.Prefs, level);
        if (best == null) return;
        var medal = LevelRecords.BestMedal(e.Prefs, level);
        var record = Stretch(e, "Record", button);
        var r = record.Transform;
        if (medal != Medal.None)
            Text(e, "MedalText", r, MedalTimes.Name(medal).ToUpperInvariant(), 12, new(0, 1), new(8, -2), new(62, 16), TextAlign.Left, UIController.MedalColor(medal));
        Text(e, "BestTimeText", r, LevelRecords.Format(best.Value), 12, new(1, 1), new(-8, -2), new(70, 16), TextAlign.Right);
    }
}
