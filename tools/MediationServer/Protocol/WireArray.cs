namespace Wakeline.MediationServer.Protocol;

/// <summary>An answer array; see <see cref="WireText"/> for the layout.</summary>
internal sealed class WireArray
{
    private readonly List<object> _items = new();

    public IReadOnlyList<object> Items => _items;

    public WireArray Add(object value)
    {
        _items.Add(value);
        return this;
    }
}
