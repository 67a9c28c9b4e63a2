namespace Wakeline.MediationServer.Protocol;

/// <summary>An answer object whose keys keep their insertion order on the wire.</summary>
internal sealed class WireObject
{
    private readonly List<KeyValuePair<string, object>> _pairs = new();

    public IReadOnlyList<KeyValuePair<string, object>> Pairs => _pairs;

    /// <summary>Adds a pair; the value is text, an integer, a flag, a <see cref="WireObject"/> or a <see cref="WireArray"/>.</summary>
    public WireObject Add(string key, object value)
    {
        _pairs.Add(new KeyValuePair<string, object>(key, value));
        return this;
    }

    /// <summary>Adds the pair only when the text is present, so that an unset value stays absent rather than empty.</summary>
    public WireObject AddIfPresent(string key, string? value)
    {
        if (value is not null)
            Add(key, value);
        return this;
    }

    public override string ToString() => WireText.Write(this);
}
