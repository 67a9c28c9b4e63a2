using Wakeline.Platform;

namespace Wakeline.Game;

/// <summary>The garage's read-out of the jet ski on display: name, price or "OWNED", blurb and stat bars.</summary>
public sealed class GarageInfo
{
    public UIText Name = null!;
    public UIText Price = null!;
    public UIText Blurb = null!;
    public UIText Index = null!;
    /// <summary>Speed, acceleration, toughness and NOS, each filled relative to the best jet ski.</summary>
    public UIImage[] Stats = Array.Empty<UIImage>();

    public void Show(int number, JetSkiData ski, IReadOnlyList<JetSkiData> all, bool owned)
    {
        Name.Text = ski.Name.ToUpperInvariant();
        Price.Text = owned ? "OWNED" : $"{ski.Price} COINS";
        Blurb.Text = ski.Blurb;
        Index.Text = $"{number} / {all.Count}";
        float[] values = { ski.TopSpeed, ski.Thrust, ski.MaxHealth, ski.HasNos ? ski.NosFactor : 0f };
        float[] best =
        {
            all.Max(s => s.TopSpeed), all.Max(s => s.Thrust), all.Max(s => s.MaxHealth), all.Max(s => s.HasNos ? s.NosFactor : 0f),
        };
        for (int i = 0; i < Stats.Length && i < values.Length; i++)
            Stats[i].FillAmount = best[i] > 0f ? 0.15f + 0.85f * values[i] / best[i] : 0f;
    }
}
