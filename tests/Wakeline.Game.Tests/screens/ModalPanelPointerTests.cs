/*
 * Opens a modal panel over the menu, garage, level map or race, taps an empty part of it, the spot
 * over a covered control and places beside it, and checks that nothing beneath reacted. The theory
 * method picks the fixture, brings the panel up by clicks or direct calls, and queues the taps.
 * EmptyPoint finds tap positions that miss the panel's own buttons. Fingerprint, with its
 * recursive helper Shown, writes the UI and game state as one string, taken once the panel is up
 * and compared after the last tap.
 */
using System.Numerics;
using Wakeline.Platform;
using Wakeline.Sdks;

namespace Wakeline.Game.Tests.Screens;

/// <summary>Every modal panel of both scenes takes the pointer: a tap on a control it covers, on an
/// empty part of it or beside it reaches nothing beneath.</summary>
[Collection("Menu")]
public sealed class ModalPanelPointerTests
{
    // panel case; the control beneath that the panel covers ("" when the screen beneath has none shown)
    [Theory]
    [InlineData("settings", "PlayButton")]
    [InlineData("store on the main menu", "PlayButton")]
    [InlineData("store's confirmation", "WatchVideoButton")]
    [InlineData("store on the level map", "Level2Button")]
    [InlineData("not enough coins", "BackButton")]
    [InlineData("buy confirmation", "BackButton")]
    [InlineData("consent dialog over the settings", "BackButton")]
    [InlineData("test ad over the main menu", "PlayButton")]
    [InlineData("pause", "")]
    [InlineData("level complete", "")]
    [InlineData("level failed", "")]
    [InlineData("test ad over the pause panel", "ResumeButton")]
    public void A_modal_panel_takes_every_tap(string panel, string covered)
    {
        // Just one of the two fixtures is created: the race cases leave menu null, which a using
        // declaration accepts. Only the buy confirmation gets 2000 coins; with 0, the same garage
        // clicks must lead to the not enough coins panel.
        using var menu = panel is "pause" or "level complete" or "level failed" or "test ad over the pause panel" ? null : new MenuFixture(
            p => { p.SetInt(ProgressKeys.EarnedCoins, panel == "buy confirmation" ? 2000 : 0); p.SetInt(ProgressKeys.LevelsUnlocked, 3); },
            answered: true);
        using var race = menu == null ? new RaceFixture() : null;
        var e = (menu?.Engine ?? race!.Engine);
        void Click(string name) => Assert.True(e.UI.ClickByName(name), name);
        // Whole frames of 1/60 s, with any fraction cut off: 0.5 s gives 30 frames, 0.1 s gives 6.
        void Step(float s) { for (int i = 0; i < (int)(s * 60); i++) e.RunFrame(1f / 60f); }

        var coveredButton = covered.Length == 0 ? null : e.UI.ShownButtons().Select(b => b.button).FirstOrDefault(b => b.SceneObject.Name == covered);
        if (menu != null)
        {
            menu.ToMainMenu();
            switch (panel)
            {
                case "settings": Click("SettingsButton"); break;
                case "store on the main menu": Click("StoreButton"); break;
                case "store's confirmation": Click("StoreButton"); Click("WatchVideoButton"); break;
                case "store on the level map": Click("PlayButton"); Step(1.6f); Click("LevelMapStoreButton"); break;
                case "not enough coins": menu.ToGarage(); Click("NextBoatButton"); Click("BuyButton2"); break;
                case "buy confirmation": menu.ToGarage(); Click("NextBoatButton"); Click("BuyButton2"); break;
                case "consent dialog over the settings": Click("SettingsButton"); Step(0.5f); Click("PrivacyChoicesButton"); break;
                case "test ad over the main menu": ShowTestAd(e); break;
            }
        }
        else
        {
            race!.StartRace();
            switch (panel)
            {
                case "pause": Click("PauseButton"); break;
                case "test ad over the pause panel": Click("PauseButton"); Step(0.5f); ShowTestAd(e); break;
                case "level complete": race.Ui.LevelCompletePanel(); Step(3f); break;
                case "level failed": race.Ui.LevelFailedPanel("Time up"); Step(3f); break;
            }
        }
        // The layout boxes and the fingerprint below are read once, so anything still moving or
        // opening after this wait could make a tap miss or the comparison fail.
        Step(0.5f);
        if (covered.Length > 0)
        {
            // Searched with the panel already open; Last throws if no shown button has the name
            // and takes the latest in the list if several do.
            coveredButton = e.UI.ShownButtons().Select(b => b.button).Last(b => b.SceneObject.Name == covered);
            // A control that could not react anyway would let the case pass without proving that
            // the panel blocks it.
            Assert.True(coveredButton.CanReact, $"{covered} should be there to be covered");
        }

        // The ad object wins over TopModal, so with an ad above the pause panel the ad is the one
        // measured.
        var top = e.Find(FullscreenAdView.ObjectName) ?? e.UI.TopModal?.SceneObject;
        Assert.NotNull(top);
        var (box, _) = e.UI.Layout(top!.GetComponent<UIRect>()!);
        var clicks = new List<string>();
        // Subscribed after the opening clicks, so the list holds only what the taps set off.
        e.UI.AnyClicked += b => clicks.Add(b.SceneObject.Name);
        string before = Fingerprint(e);

        var taps = new List<Vector2> { EmptyPoint(e, top, box) };
        // This point lies inside the covered control's rectangle. If the hit test gave the control
        // itself at every grid point, EmptyPoint would throw and the case would fail before any
        // tap.
        if (coveredButton != null) taps.Add(EmptyPoint(e, top, e.UI.Layout(coveredButton.GetComponent<UIRect>()!).rect));
        // Beside the panel: the controls beneath it that it does not cover, or else a corner of the window.
        var beside = e.UI.ShownButtons().Where(b => !IsUnder(b.button.SceneObject, top))
            .Select(b => new Vector2(b.rect.X + b.rect.Z / 2, b.rect.Y + b.rect.W / 2))
            .Where(c => c.X < box.X || c.X > box.X + box.Z || c.Y < box.Y || c.Y > box.Y + box.W).ToList();
        // The corner is used only when no control's centre lies outside the box, and only if the
        // box starts far enough from the left or top edge: with box.Y = 40, (1, 1) is above it. A
        // panel that fills the window gets no tap beside it.
        if (beside.Count == 0 && (box.X > 2 || box.Y > 2)) beside.Add(new Vector2(1, 1));
        taps.AddRange(beside);
        foreach (var at in taps)
        {
            e.Input.QueuePointer(at, PointerAction.Tap);
            Step(0.1f);
        }
        // Leaves 90 frames for a delayed effect of a tap, such as a screen change, to show in the
        // second fingerprint.
        Step(1.5f);
        // The ad's backdrop is itself a button and reports its clicks, so its name is left out.
        Assert.Equal(Array.Empty<string>(), clicks.Where(n => n != FullscreenAdView.ObjectName).ToArray());
        Assert.Equal(before, Fingerprint(e));
        Assert.True(top.ActiveInHierarchy, "the panel is still up");
    }

    /// <summary>
    /// Climbs the parent chain starting at the object itself, so top counts as under top.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject top)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject == top) return true;
        return false;
    }

    private static void ShowTestAd(Engine e) =>
        SdkRuntime.Of(e).Overlays.ShowFullscreen(new FullscreenAdRequest { Network = "Test", FormatLabel = "Interstitial" });

    /// <summary>What a tap beneath would change: the shown panels, the menu's screen, the time scale, the race.</summary>
    private static string Fingerprint(Engine e)
    {
        var names = new List<string>();
        foreach (var c in e.UI.CanvasesInOrder()) Shown(c.SceneObject, names);
        var menu = e.FindObjectsOfType<MainMenuController>(includeInactive: true).SingleOrDefault();
        var gc = e.Services.Get<GameController>();
        // In a race without a menu controller the panel field is blank, and likewise the phase
        // without a GameController. The last field is the number of stored keys, so it changes
        // when a tap adds or removes one.
        return string.Join(",", names) + $"|{menu?.ShownPanel}|{e.Time.TimeScale}|{gc?.Phase}|{e.Prefs.Keys.Count}";
    }

    private static void Shown(SceneObject o, List<string> names)
    {
        // An inactive object cuts off its whole subtree, while a closed panel that is still active
        // has its children visited.
        if (!o.ActiveSelf) return;
        if (o.GetComponent<UIPanel>() is { IsOpen: true } || o.GetComponent<UIButton>() != null) names.Add(o.Name);
        foreach (var c in o.Transform.Children) Shown(c.SceneObject, names);
    }

    /// <summary>A point of <paramref name="box"/> where the panel on top shows none of its own controls
    /// (a full-window ad's backdrop catches presses itself and does nothing).</summary>
    private static Vector2 EmptyPoint(Engine e, SceneObject top, Vector4 box)
    {
        // Tries a 9 by 9 grid, row by row, from 0.1 to 0.9 of each side: a box at (100, 50) sized
        // 200 by 100 is first tried at (120, 60).
        for (float fy = 0.1f; fy < 1f; fy += 0.1f)
            for (float fx = 0.1f; fx < 1f; fx += 0.1f)
            {
                var p = new Vector2(box.X + box.Z * fx, box.Y + box.W * fy);
                if (e.UI.HitTest(p).Button is not { } b || b.SceneObject == top) return p;
            }
        throw new InvalidOperationException("the panel leaves no part of the box free");
    }
}
