using System.Text;

namespace Wakeline.Desktop.Rendering;

/// <summary>Zero-terminated UTF-8 copies of the strings drawn each frame, so steady text costs no
/// conversion or allocation. Texts that change every frame (timers) churn the cache, which is
/// emptied when it grows past a bound.</summary>
public sealed class Utf8Cache
{
    private const int MaxEntries = 2048;
    private readonly Dictionary<string, byte[]> _bytes = new(StringComparer.Ordinal);

    public byte[] Get(string text)
    {
        if (_bytes.TryGetValue(text, out var b)) return b;
        if (_bytes.Count >= MaxEntries) _bytes.Clear();
        b = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, b, 0);
        _bytes[text] = b;
        return b;
    }
}
