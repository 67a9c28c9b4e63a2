/*
 * Holds the values that the JSON reader fills from one entry of the jet ski list. A property
 * absent from the entry keeps its initialiser, and the built-in jet skis lean on the same defaults
 * for all but Name and Price, so changing one alters both.
 */
namespace Wakeline.Game;

/// <summary>Authored values of one selectable jet ski (assets/jetskis.json).</summary>
public sealed class JetSkiData
{
    public string Name { get; set; } = "Jet ski";
    public int Price { get; set; }
    public float Thrust { get; set; } = 1000f;
    public float TopSpeed { get; set; } = 40f;
    public float NosFactor { get; set; } = 1.6f;
    public float NosStart { get; set; } = 1f;
    public float Angle { get; set; } = 60f;
    public float TurnSpeed { get; set; } = 1.5f;
    public float MaxHealth { get; set; } = 100f;
    public bool IsRealistic { get; set; }
    public bool HasNos { get; set; } = true;
    public bool HasStuntFeature { get; set; } = true;
    public float Mass { get; set; } = 1f;
    public string HullColor { get; set; } = "#e8452c";
    public string TrimColor { get; set; } = "#f2f2f2";
    public string RiderColor { get; set; } = "#1d4e89";
    public string Blurb { get; set; } = "";
}
