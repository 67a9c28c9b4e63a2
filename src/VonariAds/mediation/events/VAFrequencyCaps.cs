namespace Wakeline.Mediation;

/// <summary>
/// Frequency caps and pacing of interstitials per place: at most <c>MaxPerSession</c> shown in
/// this run and at least <c>MinIntervalSeconds</c> of game time between two shown at the same
/// place. A place without a rule is never held back, so an empty set (the default) changes
/// nothing. Counted when an ad is shown, not when it is asked for. Main thread.
/// </summary>
public sealed class VAFrequencyCaps
{
    /// <summary>One place's limits; 0 means no limit of that kind.</summary>
    public readonly record struct Rule(int MaxPerSession, double MinIntervalSeconds);

    private readonly Dictionary<PlaceholderName, Rule> _rules = new();
    private readonly Dictionary<PlaceholderName, (int Shown, double LastAt)> _seen = new();

    public bool IsEmpty => _rules.Count == 0;

    public IReadOnlyDictionary<PlaceholderName, Rule> Rules => _rules;

    public VAFrequencyCaps Set(PlaceholderName place, int maxPerSession, double minIntervalSeconds)
    {
        _rules[place] = new Rule(Math.Max(0, maxPerSession),
            double.IsFinite(minIntervalSeconds) ? Math.Max(0, minIntervalSeconds) : 0);
        return this;
    }

    /// <summary>Null when an interstitial may be shown at <paramref name="place"/> at game time
    /// <paramref name="now"/>; otherwise why not.</summary>
    public string? Refusal(PlaceholderName place, double now)
    {
        if (_rules.Count == 0 || !_rules.TryGetValue(place, out var rule)) return null;
        if (!_seen.TryGetValue(place, out var seen)) return null;
        if (rule.MaxPerSession > 0 && seen.Shown >= rule.MaxPerSession)
            return $"frequency cap: {seen.Shown} of {rule.MaxPerSession} shown this session";
        double wait = seen.LastAt + rule.MinIntervalSeconds - now;
        if (rule.MinIntervalSeconds > 0 && wait > 1e-9)
            return FormattableString.Invariant($"pacing: next in {wait:0.0} s");
        return null;
    }

    /// <summary>An interstitial was shown at <paramref name="place"/>.</summary>
    public void Shown(PlaceholderName place, double now)
    {
        if (!_rules.ContainsKey(place)) return;
        _seen.TryGetValue(place, out var seen);
        _seen[place] = (seen.Shown + 1, now);
    }

    /// <summary>Shown so far at a place and the game time of the last one (null before the first).</summary>
    public (int Shown, double? LastAt) State(PlaceholderName place) =>
        _seen.TryGetValue(place, out var s) ? (s.Shown, s.LastAt) : (0, null);
}
