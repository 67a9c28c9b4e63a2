namespace Wakeline.Mediation;

/// <summary>What a watched rewarded video grants: the network's own reward when it reports one,
/// else the place's configured reward. <see cref="None"/> outside reward events.</summary>
public readonly record struct VAReward(string Kind, double Amount)
{
    public static readonly VAReward None = new("", 0);

    public bool IsNone => Kind.Length == 0 && Amount == 0;

    public override string ToString() => IsNone ? "" : Amount.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture) + " " + Kind;
}
