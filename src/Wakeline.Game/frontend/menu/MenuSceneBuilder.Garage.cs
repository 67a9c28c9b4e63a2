/*
 * Builds the menu's garage in two halves: a 3D stage with a turntable, display models and a
 * camera, and the UI panel that goes with it. BuildGarageStage returns its camera and models to
 * its caller, while BuildGarage stores what it makes in fields of the MainMenuController, whose
 * methods also serve as the click handlers. Both size their arrays from GameData.JetSkiCount and
 * read _data.JetSkis by the same index, so model i and buy button i belong to the same jet ski.
 * Parts that depend on the jet ski on display start hidden or blank.
 */
using System.Numerics;
using Wakeline.Platform;
using static Wakeline.Platform.UiBuilder;

namespace Wakeline.Game;

public sealed partial class MenuSceneBuilder
{
    /// <summary>
    /// The position in this array ties a label to its bar: name i labels info.Stats[i], so whatever
    /// fills the bars must use this order. The length also sets how many rows the card gets.
    /// </summary>
    private static readonly string[] StatNames = { "SPEED", "ACCELERATION", "TOUGHNESS", "NOS" };

    /// <summary>The garage's 3D view: a turntable on the water with the three display models and the
    /// camera that shows it. Models and camera start hidden; the garage shows them.</summary>
    private (Camera camera, SceneObject[] models) BuildGarageStage(Engine e)
    {
        var stage = e.CreateObject("GarageStage");
        // The menu's one sea: under the turntable and behind the main menu.
        var water = e.CreateObject("GarageWater", stage.Transform);
        water.Transform.LocalPosition = new Vector3(0, -0.55f, 0);
        water.AddComponent<WaterSurface>();
        SceneKit.Prim(e, "TurntableBase", stage.Transform, PrimitiveKind.Cylinder, new(0, -0.5f, 0), new(4.4f, 0.2f, 4.4f), SceneKit.Hex("#1c232c"));
        SceneKit.Prim(e, "TurntableRim", stage.Transform, PrimitiveKind.Cylinder, new(0, -0.45f, 0), new(4.0f, 0.12f, 4.0f), SceneKit.Hex("#ffb020"));
        // Base and rim hang from the stage and stay still. The top and the models hang from this
        // object instead, so the one AxisRotator below turns them together.
        var turntable = e.CreateObject("Turntable", stage.Transform);
        turntable.Transform.LocalPosition = new Vector3(0, -0.35f, 0);
        SceneKit.Prim(e, "TurntableTop", turntable.Transform, PrimitiveKind.Cylinder, Vector3.Zero, new(3.8f, 0.1f, 3.8f), SceneKit.Hex("#5a6878"));
        turntable.AddComponent<AxisRotator>(a => a.Axis = new Vector3(0, 24f, 0));

        // The array has JetSkiCount entries even when the data list is shorter, so an index below
        // that count finds a model. A missing entry is built from a default JetSkiData.
        var models = new SceneObject[GameData.JetSkiCount];
        for (int i = 0; i < models.Length; i++)
        {
            var d = i < _data.JetSkis.Count ? _data.JetSkis[i] : new JetSkiData();
            var model = JetSkiFactory.BuildModel(e, $"DisplayJetSki{i + 1}", turntable.Transform, JetSkiLivery.From(d));
            // Relative to the turntable, which sits at -0.35: the model's origin ends up at -0.05
            // in the stage, half a unit above the water at -0.55.
            model.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
            model.SetActive(false);
            models[i] = model;
        }

        // The camera object has no parent, so it keeps still while the turntable rotates. It
        // stands in front of and above the centre and looks down at a point 0.45 up.
        var camObject = e.CreateObject("MMCam");
        camObject.Transform.Position = new Vector3(0f, 1.85f, -5.4f);
        camObject.Transform.LookAt(new Vector3(0f, 0.45f, 0f));
        var cam = camObject.AddComponent<Camera>(c =>
        {
            c.Enabled = false;
            c.FieldOfView = 42f;
            c.Depth = 0f;
        });
        return (cam, models);
    }

    /// <summary>
    /// Builds the garage panel under parent and fills the controller's garage fields. Anchors run
    /// from 0 at the top to 1 at the bottom, so a negative y offset on a bottom anchor moves an
    /// element up into the panel.
    /// </summary>
    private void BuildGarage(Engine e, MainMenuController mm, Transform parent)
    {
        var panel = Stretch(e, "BSPanel", parent);
        mm.BSPanel = panel;
        var g = panel.Transform;

        var bar = Rect(e, "GarageBar", g, new(0.5f, 0), Vector2.Zero, new(1024, 74), new(0.5f, 0));
        Image(bar, new ColorRgba(0.03f, 0.07f, 0.12f, 0.8f));
        Text(e, "GarageTitle", bar.Transform, "GARAGE", 38, new(0.5f, 0.5f), Vector2.Zero, new(400, 50), TextAlign.Center, Accent);
        var back = Button(e, "BackButton", bar.Transform, "BACK", new(0, 0.5f), new(90, 0), new(140, 48), Grey, mm.BackToLS, 20);
        // The paging, buy and GO buttons use 1 to 4, so 100 keeps BACK behind them in the focus
        // order and leaves room for more.
        back.FocusOrder = 100;
        back.Cancel = true;
        // The controller's Start writes the saved balance into this text, so it has to be assigned
        // before Start runs.
        mm.earnedCoinsText = CoinPill(e, "GarageCoins", bar.Transform, new(1, 0.5f), new(-20, 0));

        // Read-out of the jet ski on display.
        var card = Rect(e, "JetSkiCard", g, new(0, 0.5f), new(20, 30), new(262, 340), new(0, 0.5f));
        Image(card, PanelColor, "round", 16f);
        var c = card.Transform;
        // The texts here are only placeholders. The card knows nothing of which jet ski is on
        // show; it passes its elements on through mm.garageInfo to be filled later.
        var info = new GarageInfo
        {
            Index = Text(e, "JetSkiIndex", c, "1 / 3", 14, new(0, 0), new(18, 12), new(100, 20), TextAlign.Left, Dim),
            Name = Text(e, "JetSkiName", c, "", 32, new(0, 0), new(18, 30), new(230, 42), TextAlign.Left, Accent),
            Price = Text(e, "JetSkiPrice", c, "", 18, new(0, 0), new(18, 72), new(230, 26), TextAlign.Left),
        };
        var stats = new UIImage[StatNames.Length];
        for (int i = 0; i < StatNames.Length; i++)
        {
            // Rows start at 110, 150, 190 and 230, and each bar lies 20 below its label, so the
            // last one ends at 260, just above the blurb at 272. A fifth stat would start at 270
            // and run into the blurb, so adding one means moving that text and enlarging the card.
            float y = 110 + i * 40;
            Text(e, "Stat" + i + "Label", c, StatNames[i], 13, new(0, 0), new(18, y), new(200, 18), TextAlign.Left, Dim);
            var back2 = Rect(e, "Stat" + i + "Bar", c, new(0, 0), new(18, y + 20), new(226, 10));
            Image(back2, new ColorRgba(0, 0, 0, 0.45f), "round", 5f);
            // The fill is stretched over the whole bar and cut horizontally by its Fill mode, so a
            // stat is shown by the filled share and not by resizing the element.
            var fill = Image(Stretch(e, "Stat" + i + "Fill", back2.Transform), Go, "round", 5f);
            fill.Fill = FillMethod.Horizontal;
            stats[i] = fill;
        }
        info.Stats = stats;
        info.Blurb = Text(e, "JetSkiBlurb", c, "", 14, new(0, 0), new(18, 272), new(230, 60), TextAlign.Left, Dim);
        mm.garageInfo = info;

        var lockImage = Rect(e, "Lock", g, new(0.5f, 0.5f), new(0, -30), new(110, 110));
        Image(lockImage, new ColorRgba(1, 1, 1, 0.92f), "lock");
        Text(e, "LockText", lockImage.Transform, "LOCKED", 22, new(0.5f, 1f), new(0, 16), new(200, 30), TextAlign.Center, ColorRgba.White);
        lockImage.SetActive(false);
        mm.Lock = lockImage;

        // Both arrows share one parent, so the controller can show or hide them together through a
        // single field.
        var paging = Stretch(e, "JetSkiSelectionButtons", g);
        var prev = Button(e, "PreviousBoatButton", paging.Transform, "<", new(0.5f, 0.5f), new(-190, 10), new(64, 64), new ColorRgba(0, 0, 0, 0.5f), mm.PreviousBoat, 34, "circle");
        var next = Button(e, "NextBoatButton", paging.Transform, ">", new(0.5f, 0.5f), new(190, 10), new(64, 64), new ColorRgba(0, 0, 0, 0.5f), mm.NextBoat, 34, "circle");
        prev.FocusOrder = 1; next.FocusOrder = 2;
        mm.JetSkiSelectionButtons = paging;

        // The buy buttons lie on the same spot and share focus order 3, so no more than one should
        // be active at a time. They start hidden.
        var buy = new SceneObject[GameData.JetSkiCount];
        for (int i = 0; i < buy.Length; i++)
        {
            // Declared inside the loop, so each click handler captures its own price. The price is
            // read once, when the scene is built, and the label and the handler use the same
            // value. Without data it is 0.
            int price = i < _data.JetSkis.Count ? _data.JetSkis[i].Price : 0;
            // The click passes on only the price, not the index of the jet ski, so the handler has
            // to know by other means which one is on display.
            var b = Button(e, $"BuyButton{i + 1}", g, "", new(0.5f, 1), new(0, -60), new(250, 64), Accent, () => mm.AskBuyJetSki(price));
            b.FocusOrder = 3;
            Image(Rect(e, "BuyCoin", b.Transform, new(0, 0.5f), new(18, 0), new(32, 32)), ColorRgba.White, "coin");
            Text(e, "BuyLabel", b.Transform, $"BUY  {price}", 26, new(0, 0.5f), new(60, 0), new(180, 40), TextAlign.Left, ColorRgba.White);
            b.SceneObject.SetActive(false);
            buy[i] = b.SceneObject;
        }
        mm.JetSki_BuyButton = buy;

        mm.GoButton = Button(e, "GoButton", g, "GO!", new(1, 1), new(-140, -60), new(220, 72), Go, mm.StartRace, 36);
        mm.GoButton.FocusOrder = 4;

        // Created after the garage's buttons, so it is drawn above them, and modal, so they do not
        // react while it is up. The stretched dark image dims the garage behind the card.
        var message = Stretch(e, "NotEnoughCoins", g);
        message.AddComponent<UIPanel>(x => { x.Tween = PanelTween.None; x.Modal = true; });
        Image(message, new ColorRgba(0, 0, 0, 0.55f));
        var box = Rect(e, "NotEnoughCoinsCard", message.Transform, new(0.5f, 0.5f), Vector2.Zero, new(440, 230));
        Image(box, PanelColor, "round", 18f);
        Image(Rect(e, "NotEnoughCoinsIcon", box.Transform, new(0.5f, 0), new(0, 20), new(46, 46)), Accent, "coin");
        Text(e, "NotEnoughCoinsTitle", box.Transform, "NOT ENOUGH COINS", 30, new(0.5f, 0), new(0, 72), new(420, 40), TextAlign.Center, Accent);
        Text(e, "NotEnoughCoinsText", box.Transform, "Win races to earn more coins.", 18, new(0.5f, 0), new(0, 112), new(400, 28));
        Button(e, "CloseButton", box.Transform, "OK", new(0.5f, 1), new(0, -26), new(180, 52), Go, mm.CloseNotEnoughCoins, 22).Cancel = true;
        message.SetActive(false);
        mm.NotEnoughCoins = message;

        // Built like the message above: modal, without a tween and hidden. BUY and CANCEL only
        // call the controller, which holds this object and its text, so the question can be worded
        // for the price asked.
        var confirm = Stretch(e, "BuyConfirm", g);
        confirm.AddComponent<UIPanel>(x => { x.Tween = PanelTween.None; x.Modal = true; });
        Image(confirm, new ColorRgba(0, 0, 0, 0.55f));
        var confirmCard = Rect(e, "BuyConfirmCard", confirm.Transform, new(0.5f, 0.5f), Vector2.Zero, new(460, 230));
        Image(confirmCard, PanelColor, "round", 18f);
        Image(Rect(e, "BuyConfirmIcon", confirmCard.Transform, new(0.5f, 0), new(0, 20), new(46, 46)), Accent, "coin");
        Text(e, "BuyConfirmTitle", confirmCard.Transform, "BUY JET SKI", 30, new(0.5f, 0), new(0, 72), new(420, 40), TextAlign.Center, Accent);
        mm.BuyConfirmText = Text(e, "BuyConfirmText", confirmCard.Transform, "", 18, new(0.5f, 0), new(0, 112), new(420, 28));
        Button(e, "BuyConfirmButton", confirmCard.Transform, "BUY", new(0.5f, 1), new(-100, -30), new(170, 52), Go, mm.ConfirmBuyJetSki, 22).FocusOrder = 1;
        var cancel = Button(e, "BuyCancelButton", confirmCard.Transform, "CANCEL", new(0.5f, 1), new(100, -30), new(170, 52), Grey, mm.CancelBuyJetSki, 20);
        cancel.FocusOrder = 2;
        cancel.Cancel = true;
        confirm.SetActive(false);
        mm.BuyConfirm = confirm;

        // MainMenuController.ShownPanel tests this panel first, so if it were left active the menu
        // would report the garage whatever else was on show.
        panel.SetActive(false);
    }
}
