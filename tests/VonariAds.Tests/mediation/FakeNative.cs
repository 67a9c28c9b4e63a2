using Wakeline.Platform;

namespace VonariAds.Tests.Mediation;

/// <summary>A scripted native object: records every call and answers from a table by method name.</summary>
public sealed class FakeNative : INativeObject
{
    public readonly List<(string Method, object?[] Args)> Calls = new();
    public readonly Dictionary<string, object?> Answers = new(StringComparer.Ordinal);

    public object? Call(string method, params object?[] args)
    {
        Calls.Add((method, args));
        return Answers.TryGetValue(method, out var a) ? a : null;
    }

    public IEnumerable<string> Called(string method) =>
        Calls.Where(c => c.Method == method).Select(c => string.Join(",", c.Args.Select(a => a?.ToString() ?? "null")));

    /// <summary>Registers this object as what the class's static <paramref name="getter"/> returns.</summary>
    public FakeNative RegisterAs(Engine engine, string className, string getter)
    {
        engine.Native.Register(className, null, (method, _) => method == getter ? this : null);
        return this;
    }
}
