/*
 * Collects log lines for tests to search: the constructor subscribes to an engine log and points
 * the process-wide mediation log at it, and Dispose unsubscribes and switches mediation logging
 * off, so two captures must not be in use together.
 */
using Wakeline.Mediation;
using Wakeline.Platform;

namespace VonariAds.Tests;

/// <summary>Attaches a fresh engine log to the mediation log and records its lines.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();

    public LogCapture(EngineLog? log = null, bool enable = true)
    {
        Log = log ?? new EngineLog(null, false);
        Log.Written += OnWritten;
        VALogManager.Instance.AttachEngineLog(Log);
        VALogManager.Instance.EnableLog(enable);
    }

    public EngineLog Log { get; }

    private void OnWritten(LogLevel level, string text)
    {
        // Shares its lock with Any, so a line written from another thread cannot disturb a search.
        lock (Lines) Lines.Add((level, text));
    }

    public bool Any(string fragment)
    {
        lock (Lines) return Lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        VALogManager.Instance.EnableLog(false);
    }
}
