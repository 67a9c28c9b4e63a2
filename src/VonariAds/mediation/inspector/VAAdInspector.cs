/*
 * Draws the inspector as two columns of fixed text lines over the game. Update handles the key and
 * the refresh clock, Open builds the canvas once and afterwards switches it on and off, and
 * Refresh gathers fresh lines and hands them to Fill. Describe and Activity are static and turn
 * the state of the facade and engine into coloured lines, so they can be called without the
 * overlay's UI. Describe leans on Waterfall, StateOf and Caps for each place. The UI fields stay
 * empty until Build has run, and Refresh does nothing before that.
 */
using System.Globalization;
using System.Numerics;
using Wakeline.Mediation.Server;
using Wakeline.Platform;

namespace Wakeline.Mediation;

/// <summary>
/// The developer's ad inspector: an overlay above everything (ads included) showing live whether
/// the engine is ready, the strategy, each place's networks in order with their states, the
/// latest events with data, the pending statistics and the latest server exchanges. F9 toggles
/// it; "vonariads.inspector" (--ad-inspector) opens it at start. Built of plain texts and images
/// and no controls, so it never takes a click. Lives on the facade's object; builds its UI on the
/// first opening and refreshes it a few times a second while open. Main thread.
/// </summary>
public sealed class VAAdInspector : Behaviour
{
    public const string ObjectName = "AdInspector";
    public const string ConfigKey = "vonariads.inspector";
    public const int SortOrder = 5000;
    public const float RefreshSeconds = 0.25f;

    /// <summary>
    /// Lines that fit each column: the last one, index 32, starts at 34 + 32 * 15.5 = 530 and ends
    /// at 545.5. Longer lists are cut by Fill.
    /// </summary>
    private const int LeftLines = 33, RightLines = 33, FontSize = 12;
    // Characters of the widest text that still fit a left-column line at the font size.
    private const int MaxChars = 80;
    private const float LineHeight = 15.5f, Top = 34f;

    /// <summary>
    /// Colours carry meaning: Good is ready or loaded, Bad failed or missing, Busy still under way,
    /// Plain neutral.
    /// </summary>
    public static readonly ColorRgba Plain = new(0.92f, 0.93f, 0.95f);
    public static readonly ColorRgba Heading = ColorRgba.FromHex(0x7DD3FC);
    public static readonly ColorRgba Good = ColorRgba.FromHex(0x86EFAC);
    public static readonly ColorRgba Bad = ColorRgba.FromHex(0xFCA5A5);
    public static readonly ColorRgba Busy = ColorRgba.FromHex(0xFDE68A);

    /// <summary>One line of the inspector and its colour.</summary>
    public readonly record struct Line(string Text, ColorRgba Color);

    /// <summary>
    /// Null until the first opening; Open builds only while it is null, so closing keeps the
    /// objects for reuse.
    /// </summary>
    private SceneObject? _root;
    private UIText[] _left = Array.Empty<UIText>(), _right = Array.Empty<UIText>();
    /// <summary>
    /// Real time before which Update leaves the texts alone.
    /// </summary>
    private double _nextRefresh;

    public bool IsOpen { get; private set; }

    protected override void Start()
    {
        if (Engine.Config.GetBool(ConfigKey)) Open(true);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.F9)) Open(!IsOpen);
        // The real clock is used rather than game time, so the refresh rate does not depend on how
        // game time runs.
        if (!IsOpen || Time.RealTimeD < _nextRefresh) return;
        _nextRefresh = Time.RealTimeD + RefreshSeconds;
        Refresh();
    }

    public void Open(bool open)
    {
        IsOpen = open;
        if (open && _root == null) Build();
        _root?.SetActive(open);
        // Fills the texts at once instead of showing old ones until the next tick; the zeroed time
        // lets the next Update pass its clock check.
        if (open) { _nextRefresh = 0; Refresh(); }
    }

    private void Build()
    {
        var engine = Engine;
        _root = UiBuilder.Canvas(engine, ObjectName, SortOrder);
        // Keeps the canvas across scene loads, as _root is built only once.
        engine.DontDestroyOnLoad(_root);
        var back = UiBuilder.Stretch(engine, "AdInspectorBack", _root.Transform, new Vector4(8, 8, 8, 8));
        // A look, not a panel: the pointer passes through to the game beneath.
        UiBuilder.Image(back, new ColorRgba(0.04f, 0.05f, 0.08f, 0.94f), "round", corner: 10f).RaycastTarget = false;
        var title = UiBuilder.Text(engine, "AdInspectorTitle", _root.Transform, "AD INSPECTOR   (F9 closes)", 15,
            Vector2.Zero, new Vector2(20, 12), new Vector2(600, 18), TextAlign.Left, Heading);
        title.SceneObject.GetComponent<UIRect>()!.Pivot = Vector2.Zero;
        // Column parents its texts to _root, so _root must be assigned before this. The left
        // column ends at 20 + 540 = 560, clear of the right one at 572.
        _left = Column(engine, "AdInspectorLeft", 20, 540, LeftLines);
        _right = Column(engine, "AdInspectorRight", 572, 440, RightLines);
    }

    private UIText[] Column(Engine engine, string name, float x, float width, int lines)
    {
        var texts = new UIText[lines];
        for (int i = 0; i < lines; i++)
        {
            var t = UiBuilder.Text(engine, name + i.ToString(CultureInfo.InvariantCulture), _root!.Transform, "", FontSize,
                Vector2.Zero, new Vector2(x, Top + i * LineHeight), new Vector2(width, LineHeight), TextAlign.Left, Plain);
            // With the pivot at zero, x is the line's left edge and not its middle, so lines of a
            // column align.
            t.SceneObject.GetComponent<UIRect>()!.Pivot = Vector2.Zero;
            t.Shadow = false;
            texts[i] = t;
        }
        return texts;
    }

    private void Refresh()
    {
        if (_root == null) return;
        // Looked up on each refresh, so a facade created after the overlay opened is picked up.
        var facade = VonariAds.For(Engine);
        Fill(_left, facade == null ? new List<Line> { new("No ad facade in this game.", Bad) } : Describe(facade, Engine));
        Fill(_right, facade == null ? new List<Line>() : Activity(facade, Engine));
    }

    private static void Fill(UIText[] texts, List<Line> lines)
    {
        // Goes over the texts and not the lines, so texts past the end of a shorter list are
        // blanked and nothing stale remains.
        for (int i = 0; i < texts.Length; i++)
        {
            var (text, color) = i < lines.Count ? (lines[i].Text, lines[i].Color) : ("", Plain);
            // The last text gives way to a count that includes the line it replaces: with 36 lines
            // and 33 texts, i is 32 and it reads "... 4 more".
            if (i == texts.Length - 1 && lines.Count > texts.Length) (text, color) = ("... " + (lines.Count - i) + " more", Plain);
            // The renderer re-wraps a text only when its string changes.
            if (texts[i].Text != text) texts[i].Text = text;
            texts[i].Color = color;
        }
    }

    /// <summary>The left column: the engine and every place's waterfalls.</summary>
    public static List<Line> Describe(VonariAds facade, Engine engine)
    {
        var lines = new List<Line>();
        var manager = facade.mediationManager;
        string state = facade.IsReady ? "initialised" : facade.initCalled ? "starting" : "not started";
        lines.Add(new("Engine " + state + "   strategy " + (manager?.GetType().Name ?? "none") + "   mechanism " + facade.showAdMechanism,
            facade.IsReady ? Good : Busy));
        lines.Add(new("RTB " + OnOff(facade.isRTB) + "   hide ads " + OnOff(facade.isHideAds) + "   internet " +
                      (engine.Device.InternetReachable ? "yes" : "no") + "   log " + OnOff(VALogManager.Instance.IsLogEnabled()), Plain));
        lines.Add(new("", Plain));
        // Before a manager exists the facade's own scenes are listed, and StateOf then gives "-"
        // for their networks.
        var scenes = manager?.scenesArray ?? facade.scenesArray;
        lines.Add(new("Places (scene index, place, networks in order; > next, | fail-over)", Heading));
        for (int i = 0; i < scenes.Length; i++)
        {
            var scene = scenes[i];
            // Skipped scenes still use up their number, so "#" stays the real scene index, the one
            // adapters keep in shownForSceneIndex.
            if (scene == null) continue;
            lines.Add(new("#" + i + " " + scene.placeholderName + Caps(facade, scene.placeholderName, engine), Heading));
            // The cast through int relies on the per-format enums sharing their numbers with
            // AdNetworkName. An empty list prints no line, not even its fail-over.
            if (scene.interstitialAndVideoDetails?.networkList is { Length: > 0 } il)
                lines.AddRange(Waterfall("  interstitial ", manager, i, il.Select(n => (AdNetworkName)(int)n),
                    (AdNetworkName)(int)scene.interstitialAndVideoDetails.failOver));
            if (scene.rewardedVideoDetails?.networkList is { Length: > 0 } rl)
                lines.AddRange(Waterfall("  rewarded     ", manager, i, rl.Select(n => (AdNetworkName)(int)n),
                    (AdNetworkName)(int)scene.rewardedVideoDetails.failOver));
            // A banner has one network and no fail-over, so it is passed as a list of one with
            // EMPTY, which Waterfall leaves out.
            if (scene.bannerDetails is { enabled: true } b)
                lines.AddRange(Waterfall("  banner       ", manager, i, new[] { (AdNetworkName)(int)b.adType }, AdNetworkName.EMPTY));
        }
        if (scenes.Length == 0) lines.Add(new("  (no places configured)", Bad));
        return lines;
    }

    /// <summary>The right column: events, pending statistics and server exchanges.</summary>
    public static List<Line> Activity(VonariAds facade, Engine engine)
    {
        var lines = new List<Line> { new("Latest events", Heading) };
        // Reversed before the cut, so the end of the list is kept and its last event comes first.
        // With 14 events the headings, blanks and statistics bring the column to 20 lines, leaving
        // 13 for exchanges.
        var events = facade.RecentEvents().Reverse().Take(14).ToList();
        if (events.Count == 0) lines.Add(new("  none yet", Plain));
        foreach (var e in events)
            lines.Add(new(Seconds(e.Time) + " " + e, e.Kind switch
            {
                VAAdEventKind.FailedToLoad or VAAdEventKind.FailedToShow => Bad,
                VAAdEventKind.Shown or VAAdEventKind.RewardGranted => Good,
                _ => Plain,
            }));
        lines.Add(new("", Plain));

        var stats = VAAdnetworkUtils.getQueueEventStats(engine.Prefs);
        int req = 0, imp = 0, clk = 0;
        // Sums the queued entries into one total per kind; an empty queue shows zeros.
        foreach (var s in stats.Entries) { req += s.request; imp += s.impression; clk += s.click; }
        lines.Add(new("Pending statistics", Heading));
        lines.Add(new($"  requests {req}   impressions {imp}   clicks {clk}   ({stats.Entries.Count} entries)", Plain));
        lines.Add(new("", Plain));

        lines.Add(new("Server exchanges (action, status, time taken)", Heading));
        var layer = engine.FindObjectOfType<NetworkLayer>();
        // Without a transport the list is empty, so the loop below adds nothing after the "no
        // transport" line.
        var exchanges = layer?.Exchanges.Latest().ToList() ?? new List<VAServerExchanges.Exchange>();
        if (layer == null) lines.Add(new("  no transport in this game", Bad));
        else if (exchanges.Count == 0) lines.Add(new("  none yet", Plain));
        foreach (var x in exchanges)
        {
            // Done is tested first, so an exchange still running shows as Busy and not as failed.
            lines.Add(new(Seconds(x.StartedAt) + " " + x.Action + "  " + x.Status + "  " +
                          x.Milliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms", !x.Done ? Busy : x.Succeeded ? Good : Bad));
        }
        return lines;
    }

    /// <summary>One waterfall, on as many lines as it needs (a line never wraps on screen).</summary>
    private static IEnumerable<Line> Waterfall(string label, MediationManager? manager, int sceneIndex, IEnumerable<AdNetworkName> networks, AdNetworkName failOver)
    {
        var parts = new List<string>();
        // anyLoaded needs one match, the other two need every network to match, hence their true
        // start. Callers pass at least one network.
        bool anyLoaded = false, allFailed = true, allHidden = true;
        foreach (var n in networks)
        {
            var st = StateOf(manager, n, sceneIndex);
            anyLoaded |= st is "loaded" or "showing";
            // A network that is idle or loading may still deliver, so it clears this flag and
            // keeps the line from turning Bad.
            allFailed &= st is "failed" or "absent" or "starting";
            allHidden &= st == "hidden";
            parts.Add((parts.Count > 0 ? "> " : "") + Short(n) + " " + st);
        }
        // Added after the loop, so the fail-over's state is shown but does not affect the colour.
        if (failOver != AdNetworkName.EMPTY) parts.Add("| " + Short(failOver) + " " + StateOf(manager, failOver, sceneIndex));
        // The first match wins: one loaded network makes the line Good even if the rest failed;
        // "failed" with "absent" is Bad; "failed" with "idle" is Busy. Hidden applies to banners,
        // where it is no fault.
        var color = anyLoaded ? Good : allHidden ? Plain : allFailed ? Bad : Busy;
        string indent = new(' ', label.Length + 2), text = label;
        bool first = true;
        foreach (var part in parts)
        {
            // The 1 is the joining space: 60 characters plus a part of 19 make 80 and stay, a part
            // of 20 moves to a new line. The first part always stays beside its label, and a part
            // is never split.
            if (!first && text.Length + 1 + part.Length > MaxChars)
            {
                yield return new(text, color);
                text = indent + part;
                continue;
            }
            text += (first ? "" : " ") + part;
            first = false;
        }
        // Yields the line still being filled, which the loop leaves behind.
        yield return new(text, color);
    }

    /// <summary>starting, idle, loading, loaded, failed, showing (here), or absent (no adapter).</summary>
    public static string StateOf(MediationManager? manager, AdNetworkName network, int sceneIndex)
    {
        if (network == AdNetworkName.EMPTY) return "empty";
        // "-" means there is no manager to ask, "absent" that the manager has no adapter for this
        // network.
        if (manager?.getAdNetworkFromHashTable(network) is not { } a) return manager == null ? "-" : "absent";
        // A banner is requested when shown, so only whether it is on screen here tells anything.
        if (a.format == AdFormat.BANNER) return a.shownForSceneIndex == sceneIndex ? "showing" : "hidden";
        if (!a.isInitialized) return "starting";
        // Tested before the load state, so an ad on screen here reads "showing" whatever its
        // request state. One shown for another scene falls through to its load state.
        if (a.shownForSceneIndex == sceneIndex) return "showing";
        return a.isAdLoaded switch
        {
            RequestState.Requested => "loading",
            RequestState.Completed => "loaded",
            RequestState.Failed => "failed",
            _ => "idle",
        };
    }

    private static string Caps(VonariAds facade, PlaceholderName place, Engine engine)
    {
        // A place without a rule adds nothing to its heading.
        if (!facade.frequencyCaps.Rules.TryGetValue(place, out var rule)) return "";
        var (shown, last) = facade.frequencyCaps.State(place);
        string s = "   caps " + shown + (rule.MaxPerSession > 0 ? "/" + rule.MaxPerSession : "") + " shown";
        // The wait is shown only after a first showing. Shown at 100 with an interval of 30, at
        // game time 112 it reads "next in 18 s"; once the interval has passed it is dropped.
        if (rule.MinIntervalSeconds > 0 && last is double at)
        {
            double wait = at + rule.MinIntervalSeconds - engine.Time.GameTimeD;
            if (wait > 0) s += ", next in " + wait.ToString("0", CultureInfo.InvariantCulture) + " s";
        }
        return s;
    }

    /// <summary>Network names without the format word, which the line already says.</summary>
    private static string Short(AdNetworkName n)
    {
        string s = n.ToString();
        // The length test keeps a name that consists of the suffix alone from becoming empty;
        // names with neither suffix pass unchanged.
        foreach (var suffix in new[] { "INTERSTITIAL", "REWARDEDVIDEO" })
            if (s.Length > suffix.Length && s.EndsWith(suffix, StringComparison.Ordinal)) return s[..^suffix.Length];
        return s;
    }

    private static string OnOff(bool b) => b ? "on" : "off";

    /// <summary>
    /// Padding keeps the columns aligned up to 9999.9: 12.34 becomes "  12.3s".
    /// </summary>
    private static string Seconds(double t) => t.ToString("0.0", CultureInfo.InvariantCulture).PadLeft(6) + "s";
}
