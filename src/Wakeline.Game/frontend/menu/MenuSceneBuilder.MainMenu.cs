/*
 * Builds the main menu panel and the settings panel and connects their buttons to the
 * MainMenuController. Main menu elements pass through Item, which closes them and gives them a
 * tween and a delay; the controller's Start then schedules the entries of MMItems, so they appear
 * one after another, unless the menu opens on the level map. BuildSettings lays out its rows with
 * local functions that move a shared position and focus counter on, and collects the texts that
 * show current values in a SettingsView, which the controller refreshes when it starts.
 */
using System.Numerics;
using OrvCrossPromoSystem;
using Wakeline.Platform;
using static Wakeline.Platform.UiBuilder;

namespace Wakeline.Game;

public sealed partial class MenuSceneBuilder
{
    private static void BuildMainMenu(Engine e, MainMenuController mm, Transform parent)
    {
        var panel = Stretch(e, "MMPanel", parent);
        Image(panel, Deep);
        mm.MMPanel = panel;
        var p = panel.Transform;
        Waves(e, p);
        Text(e, "Edition", p, "DESKTOP EDITION", 13, new(0, 1), new(16, -18), new(300, 20), TextAlign.Left, new ColorRgba(1, 1, 1, 0.45f));

        // An element passed through Item starts inactive and is brought in by the controller from
        // this list. One that is wrapped but not added here would stay hidden.
        var items = new List<SceneObject>();

        var title = Rect(e, "TitleItem", p, new(0.5f, 0.2f), Vector2.Zero, new(900, 150));
        Image(Rect(e, "TitleJetSki", title.Transform, new(0.5f, 0f), new(0, -10), new(120, 70)), Accent, "jetski");
        Text(e, "Title", title.Transform, "WAKELINE", 88, new(0.5f, 0.62f), Vector2.Zero, new(900, 100), TextAlign.Center, Accent);
        Text(e, "Subtitle", title.Transform, "JET SKI RACING", 22, new(0.5f, 1f), new(0, 4), new(600, 30), TextAlign.Center, Dim);
        items.Add(Item(title, 0.1f));

        // The tween goes on this outer rectangle and not on the pill inside it, whose text the
        // controller keeps for the balance.
        var coins = Rect(e, "CoinsItem", p, new(1, 0), new(-20, 20), new(190, 50), new(1, 0));
        mm.earnedMM = CoinPill(e, "CoinCounter", coins.Transform, new(0.5f, 0.5f), Vector2.Zero);
        items.Add(Item(coins, 0.2f));

        var play = Button(e, "PlayButton", p, "PLAY", new(0.5f, 0.5f), new(0, 40), new(300, 80), Go, mm.PlayButton, 40);
        play.FocusOrder = 1;
        items.Add(Item(play.SceneObject, 0.3f));
        var settings = Button(e, "SettingsButton", p, "SETTINGS", new(0.5f, 0.5f), new(0, 130), new(300, 58), Blue, mm.Settings, 24);
        settings.FocusOrder = 2;
        items.Add(Item(settings.SceneObject, 0.4f));
        var more = Button(e, "MoreButton", p, "MORE GAMES", new(0.5f, 0.5f), new(-78, 204), new(144, 46), Grey, mm.More, 17);
        more.FocusOrder = 3;
        items.Add(Item(more.SceneObject, 0.5f));
        var rate = Button(e, "RateButton", p, "RATE US", new(0.5f, 0.5f), new(78, 204), new(144, 46), Grey, mm.Rate, 17);
        rate.FocusOrder = 4;
        items.Add(Item(rate.SceneObject, 0.6f));
        items.Add(Item(CrossPromoTile(e, p), 0.7f));
        // The controller takes the index as part of each timer's name and the delay from the
        // element itself, so the delays from 0.1 to 0.7 set the order of appearance, not the order
        // of the list.
        mm.MMItems = items.ToArray();
    }

    /// <summary>The studio's other games, right of the buttons. Invisible and not focusable until a promotion is on show.</summary>
    private static SceneObject CrossPromoTile(Engine e, Transform parent)
    {
        // Button and promotion share this object. The button starts non-interactable, which keeps
        // the tile out of use until there is something to show.
        var tile = Rect(e, "CrossPromo", parent, new(1f, 0.5f), new(-36, 96), new(112, 112), new(1f, 0.5f));
        Image(tile, ColorRgba.Clear, corner: 18f);
        var button = tile.AddComponent<UIButton>(b => { b.Interactable = false; b.FocusOrder = 5; });
        var promo = tile.AddComponent<CustomCrossPromo>(c => { c.ApplicationPackage = e.Device.PackageId; c.is3DGame = true; });
        // The promotion component has to exist before its handler can be attached, hence the order
        // of these two components.
        button.Clicked += promo.onClick;
        return tile;
    }

    /// <summary>Makes a main-menu element come in with its own tween, closed until the menu toggles it.</summary>
    private static SceneObject Item(SceneObject o, float delay)
    {
        o.AddComponent<UIPanel>(x => { x.Tween = PanelTween.Pop; x.Duration = 0.3f; });
        o.AddComponent<PlayUIAnim>(a => a.delay = delay);
        // Starts the element inactive; PlayUIAnim, set up above with the delay, is what the
        // controller later calls to bring it in.
        o.SetActive(false);
        return o;
    }

    /// <summary>The settings panel: one row per setting, each label on the line of its control, then two
    /// rows of buttons (graphics, privacy choices, privacy policy; back, quit).</summary>
    private static void BuildSettings(Engine e, MainMenuController mm, Transform parent)
    {
        // The panel's height is fixed at 470. Six rows of 42 starting at 68 end at 320, and 10
        // more puts the graphics row at 330. A further row pushes that one down by 42 towards BACK
        // and QUIT, which are anchored to the bottom and do not move, so the height would have to
        // grow too.
        const float Width = 640, RowHeight = 34, Row = 42, Edge = 40, ButtonWidth = 190, Gap = 15;
        var panel = Panel(e, "SettingsPanel", parent, new(0.5f, 0.5f), Vector2.Zero, new(Width, 470), PanelColor);
        panel.Modal = true;
        mm.SettingsPanel = panel;
        var s = panel.Transform;
        Text(e, "SettingsTitle", s, "SETTINGS", 34, new(0.5f, 0), new(0, 14), new(500, 44), TextAlign.Center, Accent);

        var view = new SettingsView { Engine = e };
        // The local functions below capture order and y and advance them, so the sequence of the
        // calls decides both the place of a row and its focus order.
        int order = 1;
        float y = 68;

        // Controls take the right-hand column [right - 224, right - 40] of every row.
        void Label(string name, string label) =>
            Text(e, name + "Label", s, label, 20, new(0, 0), new(Edge, y), new(300, RowHeight), TextAlign.Left);

        // Adds a row with minus, value and plus, and returns the value's text for the view. The
        // key names the setting both buttons change, by one step down or up; the value shows "0"
        // until the view is refreshed.
        UIText Volume(string label, string key, string name)
        {
            Label(name, label);
            // Offsets are measured to the control's right edge: minus covers right - 224 to right
            // - 176, the value the next 88 and plus the last 48 up to right - 40. Together that is
            // 184, the width of a switch button.
            var down = Button(e, name + "DownButton", s, "-", new(1, 0), new(-176, y), new(48, RowHeight), Grey, () => mm.ChangeVolume(key, -DesktopSettings.VolumeStep), 24);
            var value = Text(e, name + "Value", s, "0", 22, new(1, 0), new(-88, y), new(88, RowHeight), TextAlign.Center, Accent);
            var up = Button(e, name + "UpButton", s, "+", new(1, 0), new(-Edge, y), new(48, RowHeight), Grey, () => mm.ChangeVolume(key, DesktopSettings.VolumeStep), 24);
            down.FocusOrder = order++; up.FocusOrder = order++;
            y += Row;
            return value;
        }

        // Adds a row with one wide button. The button is created without a caption, and a separate
        // text stretched over it is returned, so the view can write the current state there.
        UIText Switch(string label, string name, Action onClick)
        {
            Label(name, label);
            var b = Button(e, name + "Button", s, "", new(1, 0), new(-Edge, y), new(184, RowHeight), Blue, onClick, 18);
            b.FocusOrder = order++;
            var text = Stretch(e, name + "ButtonLabel", b.Transform).AddComponent<UIText>(t => { t.FontSize = 18; t.Align = TextAlign.Center; });
            y += Row;
            return text;
        }

        view.Music = Volume("MUSIC", DesktopSettings.MusicVolume, "Music");
        view.Effects = Volume("EFFECTS", DesktopSettings.EffectsVolume, "Effects");
        view.FullScreen = Switch("FULL SCREEN", "FullScreen", mm.ToggleFullScreen);
        view.CameraShake = Switch("CAMERA SHAKE", "CameraShake", () => mm.ToggleSetting(DesktopSettings.CameraShake));
        view.Blur = Switch("MOTION BLUR", "Blur", () => mm.ToggleSetting(DesktopSettings.Blur));
        view.NosMode = Switch("NOS BUTTON", "NosMode", () => mm.ToggleSetting(DesktopSettings.NosToggle));

        // Three buttons of ButtonWidth with Gap between them, centred.
        float Column(int i) => (i - 1) * (ButtonWidth + Gap);
        y += 10;
        // The field lowQ holds the one graphics button, whose caption changes with the setting.
        mm.lowQ = Button(e, "LowQButton", s, "GRAPHICS: HIGH", new(0.5f, 0), new(Column(0), y), new(ButtonWidth, 44), Grey, mm.LowQ, 16);
        // Finds the caption that Button created, by taking the first direct child with a UIText.
        // First throws if there is none, so this relies on the button having a text child.
        view.Graphics = mm.lowQ.Transform.Children.Select(c => c.SceneObject.GetComponent<UIText>()).First(t => t != null)!;
        var choices = Button(e, "PrivacyChoicesButton", s, "PRIVACY CHOICES", new(0.5f, 0), new(Column(1), y), new(ButtonWidth, 44), Grey, mm.PrivacyChoices, 16);
        var privacy = Button(e, "PrivacyButton", s, "PRIVACY POLICY", new(0.5f, 0), new(Column(2), y), new(ButtonWidth, 44), Grey, mm.PrivacyPolicy, 16);
        mm.lowQ.FocusOrder = order++; choices.FocusOrder = order++; privacy.FocusOrder = order++;

        // Calls the same method as the main menu's SETTINGS button, so that one handler serves
        // both opening and closing.
        var back = Button(e, "BackButton", s, "BACK", new(0.5f, 1), new(-(ButtonWidth + Gap) / 2, -22), new(ButtonWidth, 48), Go, mm.Settings, 20);
        back.Cancel = true;
        // The field highQ and the handler HighQ belong to the quit button here, not to a graphics
        // choice.
        mm.highQ = Button(e, "QuitButton", s, "QUIT GAME", new(0.5f, 1), new((ButtonWidth + Gap) / 2, -22), new(ButtonWidth, 48), SceneKit.Hex("#e5484d"), mm.HighQ, 18);
        back.FocusOrder = order++; mm.highQ.FocusOrder = order++;
        mm.settingsView = view;
    }
}
