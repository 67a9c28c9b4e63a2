using System.Collections.Concurrent;

namespace Wakeline.Platform;

/// <summary>
/// Stands in for the calls that the system makes on named native classes: a registry of classes
/// by full name with static and instance calls, and messages from native code to a scene object
/// by method name with one text argument. Messages are queued and delivered on the main thread at
/// the start of a frame; a message for an object that does not exist is dropped with a log line.
/// </summary>
public sealed class NativeBridge
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Func<NativeBridge, object?[], INativeObject?>> _classes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, object?[], object?>> _statics = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string target, string method, string arg)> _messages = new();

    internal NativeBridge(Engine engine) => _engine = engine;

    public Engine Engine => _engine;

    /// <summary>Registers a class: a factory for instances and a handler for static calls.</summary>
    public void Register(string className, Func<NativeBridge, object?[], INativeObject?>? factory,
        Func<string, object?[], object?>? statics = null)
    {
        if (factory != null) _classes[className] = factory;
        if (statics != null) _statics[className] = statics;
    }

    public bool IsRegistered(string className) => _classes.ContainsKey(className) || _statics.ContainsKey(className);

    /// <summary>Creates an instance of a native class, or null (with a log line) when it is unknown.</summary>
    public INativeObject? New(string className, params object?[] args)
    {
        if (_classes.TryGetValue(className, out var f)) return f(this, args);
        _engine.Log.Warning($"Native class {className} is not available.");
        return null;
    }

    /// <summary>Calls a static method of a native class; unknown classes answer null with a log line.</summary>
    public object? CallStatic(string className, string method, params object?[] args)
    {
        if (_statics.TryGetValue(className, out var f)) return f(method, args);
        _engine.Log.Warning($"Native class {className} is not available for {method}.");
        return null;
    }

    /// <summary>Queues a message to a scene object; callable from any thread.</summary>
    public void SendMessage(string targetObject, string method, string arg) => _messages.Enqueue((targetObject, method, arg ?? ""));

    public int PendingMessages => _messages.Count;

    internal void DeliverMessages()
    {
        int n = _messages.Count;
        while (n-- > 0 && _messages.TryDequeue(out var m))
        {
            var target = _engine.Find(m.target);
            if (target == null) { _engine.Log.Warning($"Native message {m.method} for missing object {m.target} dropped."); continue; }
            try
            {
                if (!target.SendMessage(m.method, m.arg))
                    _engine.Log.Warning($"Native message {m.method} has no receiver on {m.target}.");
            }
            catch (Exception e) { _engine.Log.Error($"Native message {m.method} on {m.target} threw: {e.InnerException ?? e}"); }
        }
    }
}

/// <summary>An instance of a native class: calls by method name.</summary>
public interface INativeObject
{
    object? Call(string method, params object?[] args);
}
