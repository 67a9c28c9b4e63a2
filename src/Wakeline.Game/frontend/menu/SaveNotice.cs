using System.Numerics;
using Wakeline.Platform;
using static Wakeline.Platform.UiBuilder;

namespace Wakeline.Game;

/// <summary>
/// A small notice in the top left corner of the menu that tells the player once per run what the
/// settings store reported about saved progress (a full disk, a read-only folder, a file in use, a
/// damaged file set aside). Its own canvas and a box of its own size, clear of the title and the
/// coin counter; shown while the menu is up, for <see cref="ShowSeconds"/> of real time.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const string ObjectName = "SaveNotice";
    public const float ShowSeconds = 10f;
    public static readonly Vector2 BoxSize = new(436, 46);

    public SceneObject box = null!;
    public UIText head = null!;
    public UIText reason = null!;
    /// <summary>Shown only while this is up (the main menu, not the splash).</summary>
    public SceneObject menu = null!;

    private double _hideAt = -1;

    public bool IsShown => box.ActiveSelf;

    /// <summary>Builds the notice on a canvas of its own, hidden until there is something to say.</summary>
    public static SaveNotice Create(Engine e, SceneObject menu)
    {
        var canvas = Canvas(e, "NoticeCanvas", 40);
        var box = Rect(e, ObjectName, canvas.Transform, Vector2.Zero, new(12, 8), BoxSize, Vector2.Zero);
        Image(box, new ColorRgba(0.45f, 0.08f, 0.08f, 0.92f), "round", corner: 10f);
        var head = Text(e, "SaveNoticeHead", box.Transform, "", 15, new(0.5f, 0f), new(0, 13), new(BoxSize.X - 16, 18), TextAlign.Left, new ColorRgba(1f, 0.85f, 0.4f));
        var reason = Text(e, "SaveNoticeReason", box.Transform, "", 14, new(0.5f, 0f), new(0, 32), new(BoxSize.X - 16, 18), TextAlign.Left);
        box.SetActive(false);
        return canvas.AddComponent<SaveNotice>(n =>
        {
            n.box = box;
            n.head = head;
            n.reason = reason;
            n.menu = menu;
        });
    }

    protected override void Update()
    {
        var prefs = Prefs;
        if (_hideAt < 0)
        {
            if (prefs.Notice is not { } notice || prefs.NoticeShown || !menu.ActiveInHierarchy) return;
            prefs.NoticeShown = true;
            int split = notice.IndexOf(": ", StringComparison.Ordinal);
            head.Text = split < 0 ? notice : notice[..(split + 1)];
            reason.Text = split < 0 ? "" : notice[(split + 2)..];
            box.SetActive(true);
            _hideAt = Time.RealTimeD + ShowSeconds;
            Log.Info("Notice shown: " + notice);
        }
        else if (box.ActiveSelf && Time.RealTimeD >= _hideAt) box.SetActive(false);
    }
}
