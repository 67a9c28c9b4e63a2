using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wakeline.EndToEnd.Tests;

namespace Wakeline.Desktop.Tests;

/// <summary>
/// A hidden Raylib window on a private Xvfb display, shared by the renderer tests. An OpenGL context
/// belongs to the thread that made it, so every piece of GL work runs on this fixture's own thread
/// (<see cref="Run{T}"/>), whichever thread the test runner uses.
/// </summary>
public sealed class GlWindow : IDisposable
{
    private readonly XvfbDisplay _display = new();
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread? _thread;
    private string? _problem;

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public GlWindow()
    {
        if (_display.Display == null) { _problem = _display.Problem; return; }
        // The window library reads the display from the process's own environment, not .NET's copy.
        if (SetEnv("DISPLAY", _display.Display, 1) != 0) { _problem = "DISPLAY could not be set for the test window."; return; }
        var ready = new ManualResetEventSlim();
        _thread = new Thread(() =>
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
            Raylib.InitWindow(320, 180, "renderer tests");
            if (!Raylib.IsWindowReady()) _problem = "The test window could not be opened.";
            ready.Set();
            foreach (var job in _work.GetConsumingEnumerable()) job();
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        })
        { IsBackground = true, Name = "GL" };
        _thread.Start();
        ready.Wait(TimeSpan.FromSeconds(30));
    }

    /// <summary>Runs <paramref name="job"/> on the GL thread and hands back its result (or its exception).</summary>
    public T Run<T>(Func<T> job)
    {
        if (_problem != null || _thread == null)
        {
            bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
            if (ci) throw new InvalidOperationException($"CI must run the renderer tests: {_problem}");
            Skip.If(true, _problem);
        }
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _work.Add(() =>
        {
            try { done.SetResult(job()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread?.Join(TimeSpan.FromSeconds(10));
        _display.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class GlCollection : ICollectionFixture<GlWindow>
{
    public const string Name = "GL window";
}
