using OrvCrossPromoSystem;
using Wakeline.Platform;

namespace VonariAds.Tests.Mediation.Server.CrossPromo;

/// <summary>An engine on a virtual clock with cross-promotion tiles, a fresh process-wide state and a record of its log.</summary>
internal sealed class CrossPromoRig : IDisposable
{
    public const float Dt = 1f / 60f;
    public const string Own = "com.wakeline.jetski";
    public readonly Engine Engine;
    public readonly List<string> Log = new();
    private readonly CrossPromoSettings _settings;

    public CrossPromoRig(string contentUrl, string statsUrl, bool is3D = true)
    {
        CustomCrossPromo.ResetProcessState();
        Engine = VirtualClock.NewEngine();
        Engine.Log.Written += (_, line) => { lock (Log) Log.Add(line); };
        _settings = new CrossPromoSettings { ContentUrl = contentUrl, StatsUrl = statsUrl, StoreUrlPrefix = "https://store.example/details?id=" };
        Is3D = is3D;
        Tile = AddTile("CrossPromo");
    }

    public bool Is3D { get; }
    public CustomCrossPromo Tile { get; private set; }
    public UIImage Image => Tile.GetComponent<UIImage>()!;

    public static List<CustomSprite> Promotions => CustomCrossPromo.promotionalSprites ?? new();
    public static string[] PromotedPackages => Promotions.Select(p => p._package).ToArray();

    /// <summary>A tile as a scene builder makes it: image, button bound to the tap, then the component.</summary>
    public CustomCrossPromo AddTile(string name)
    {
        var canvas = UiBuilder.Canvas(Engine, name + "Canvas", 0);
        var o = UiBuilder.Rect(Engine, name, canvas.Transform, new(0.5f, 0.5f), System.Numerics.Vector2.Zero, new(96, 96));
        o.AddComponent<UIImage>(i => i.Color = ColorRgba.Clear);
        var button = o.AddComponent<UIButton>(b => b.Interactable = false);
        var tile = o.AddComponent<CustomCrossPromo>(c => { c.ApplicationPackage = Own; c.is3DGame = Is3D; c.Settings = _settings; });
        button.Clicked += tile.onClick;
        return tile;
    }

    /// <summary>Builds a new scene holding only a tile, replacing the current one.</summary>
    public void LoadSceneWithTile(int buildIndex)
    {
        Engine.Scenes.Register(buildIndex, new TileScene(this));
        Engine.Scenes.LoadNow(buildIndex);
    }

    /// <summary>Steps frames (letting the background exchanges run) until the condition holds.</summary>
    public void RunUntil(Func<bool> condition, double realSeconds = 15) =>
        Assert.True(Engine.RunUntil(condition, Dt, (int)(realSeconds * 1000)), "condition not met in time");

    /// <summary>Until the tile has finished its downloads (its rotation is scheduled, or nothing more is running).</summary>
    public void RunUntilSettled() =>
        RunUntil(() => Tile.IsInvoking("verifyTextures") || (!Tile.IsRoutineRunning("download") && !Tile.IsRoutineRunning("start") && Engine.Web.InFlightCount == 0));

    /// <summary>Steps the given seconds of game time.</summary>
    public void Step(float seconds) => Engine.StepSeconds(seconds, Dt);

    /// <summary>Steps game time while letting the counter requests arrive.</summary>
    public void StepLive(float seconds)
    {
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) { Engine.RunFrame(Dt); if (i % 10 == 0) Thread.Sleep(1); }
    }

    public string? ShownPackage => Tile.OnShow?._package;

    public bool Logged(string fragment) { lock (Log) return Log.Any(l => l.Contains(fragment, StringComparison.Ordinal)); }

    public void Dispose()
    {
        Engine.Dispose();
        CustomCrossPromo.ResetProcessState();
    }

    private sealed class TileScene(CrossPromoRig rig) : ISceneBuilder
    {
        public string Name => "Tile";
        public void Build(Engine e) => rig.Tile = rig.AddTile("CrossPromo");
    }
}
