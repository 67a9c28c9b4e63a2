/*
 * Checks the line layout of VALogManager, its on/off switch, the CodeProfiler that logs through
 * it, and the optional logger hook. The log manager is one shared instance, so state set by a test
 * outlives it unless undone: captures are disposed, and the hook test clears Logger in a finally
 * block.
 */
using Wakeline.Mediation;
using Wakeline.Platform;

namespace VonariAds.Tests.Mediation.Log;

public class VALogManagerTests
{
    [Fact]
    public void Lines_have_the_fixed_layout_and_levels()
    {
        using var cap = new LogCapture();
        var log = VALogManager.Instance;
        log.Log(VALogManager.LogType.INFO, "VonariAds", "initialize", "Ad loaded", "ADMOBINTERSTITIAL");
        log.Log(VALogManager.LogType.WARNING, "ServerConfig", "m", "w", "");
        log.Log(VALogManager.LogType.ERROR, "ServerConfig", "m", "e", "v");
        log.Log(VALogManager.LogType.DEV, "ServerConfig", "", "d", "");
        // A type outside the enum is dropped without an exception, so five calls give four lines.
        // DEV comes out at Info level, and the " , " separator stays even when the value is empty.
        log.Log((VALogManager.LogType)9, "ServerConfig", "", "ignored", "");
        Assert.Equal(new[]
        {
            (LogLevel.Info, "VALogManager - VonariAds(initialize): Ad loaded , ADMOBINTERSTITIAL"),
            (LogLevel.Warning, "VALogManager - ServerConfig(m): w , "),
            (LogLevel.Error, "VALogManager - ServerConfig(m): e , v"),
            (LogLevel.Info, "VALogManager - ServerConfig(): d , "),
        }, cap.Lines);
    }

    [Fact]
    public void Disabled_log_writes_nothing_at_any_level()
    {
        using var cap = new LogCapture(enable: false);
        foreach (var t in Enum.GetValues<VALogManager.LogType>())
            VALogManager.Instance.Log(t, "C", "m", "x", "");
        Assert.Empty(cap.Lines);
        Assert.False(VALogManager.Instance.IsLogEnabled());
    }

    [Fact]
    public void Profiler_stop_twice_reports_the_same_interval()
    {
        using var cap = new LogCapture();
        var p = new CodeProfiler();
        p.Start("VAAdmobInterstitial", "requestAd", "");
        Assert.True(p.IsRunning());
        Thread.Sleep(5);
        p.Stop("MediationManager", "onAdLoadSuccess", "ADMOBINTERSTITIAL");
        p.Stop("MediationManager", "onAdLoadSuccess", "ADMOBINTERSTITIAL");
        Assert.False(p.IsRunning());
        Assert.Equal("VALogManager - VAAdmobInterstitial(requestAd): : ***** STOPWATCH START ***** , ", cap.Lines[0].Text);
        Assert.StartsWith("VALogManager - MediationManager(onAdLoadSuccess): ADMOBINTERSTITIAL: ***** TIME LAPSED ***** , ", cap.Lines[1].Text);
        Assert.Equal(cap.Lines[1], cap.Lines[2]);
        // The time is the piece after " , ", in whole milliseconds. The limit is 4 for a 5 ms
        // sleep, which leaves room for timer rounding.
        Assert.True(int.Parse(cap.Lines[1].Text.Split(" , ")[1]) >= 4);
        p.Reset();
        Assert.Equal(0, p.myStopWatch!.ElapsedMilliseconds);
    }

    [Fact]
    public void The_logger_hook_gets_lines_at_its_own_levels_whatever_the_switch()
    {
        // The switch is off, so the capture must stay empty while the hook still receives its
        // lines, without the "VALogManager - " prefix.
        using var cap = new LogCapture(enable: false);
        var hook = new ListLogger(Microsoft.Extensions.Logging.LogLevel.Information);
        var log = VALogManager.Instance;
        log.Logger = hook;
        try
        {
            log.Log(VALogManager.LogType.INFO, "VonariAds", "ShowInterstitial", "VonariAds not initialized", "");
            log.Log(VALogManager.LogType.DEV, "ServerConfig", "", "From FetchMediation", "");
            log.Log(VALogManager.LogType.ERROR, "ServerConfig", "m", "e", "v");
        }
        finally { log.Logger = null; }
        Assert.Empty(cap.Lines);
        Assert.Equal(new[]
        {
            "Information VonariAds(ShowInterstitial): VonariAds not initialized , ",
            "Error ServerConfig(m): e , v",
        }, hook.Lines);
    }

    /// <summary>
    /// Log records whatever it is given and does not consult IsEnabled. The DEV line can be absent
    /// only because the sending side filters it, which is what the test relies on.
    /// </summary>
    private sealed class ListLogger(Microsoft.Extensions.Logging.LogLevel min) : Microsoft.Extensions.Logging.ILogger
    {
        public readonly List<string> Lines = new();
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel level) => level >= min;
        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel level, Microsoft.Extensions.Logging.EventId id, TState state,
            Exception? exception, Func<TState, Exception?, string> formatter) => Lines.Add(level + " " + formatter(state, exception));
    }
}
