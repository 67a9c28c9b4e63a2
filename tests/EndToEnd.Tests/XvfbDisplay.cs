using System.Diagnostics;

namespace Wakeline.EndToEnd.Tests;

/// <summary>
/// A private X display for the windowed tests: Xvfb on a free display number that it picks itself
/// (-displayfd) and reports on its standard output. Absent Xvfb is a skip on a developer's machine
/// and a failure under CI, where the test script installs it.
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public XvfbDisplay()
    {
        var exe = FindOnPath("Xvfb");
        if (exe == null)
        {
            Problem = "Xvfb is not installed (apt-get install xvfb); the windowed end-to-end tests are skipped.";
            return;
        }
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x800x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi)!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var read = _xvfb.StandardOutput.ReadLineAsync();
        if (!read.Wait(TimeSpan.FromSeconds(15)) || !int.TryParse(read.Result?.Trim(), out int number))
        {
            Problem = "Xvfb did not report a display number.";
            return;
        }
        Display = ":" + number;
    }

    public string? Display { get; }
    public string? Problem { get; }

    /// <summary>Skips (or under CI fails) a test when there is no display.</summary>
    public string Require()
    {
        if (Display != null) return Display;
        bool ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (ci) throw new InvalidOperationException($"CI must run the windowed tests: {Problem}");
        Skip.If(true, Problem);
        return "";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        try { if (!_xvfb.HasExited) { _xvfb.Kill(); _xvfb.WaitForExit(5000); } }
        catch (InvalidOperationException) { }
        _xvfb.Dispose();
    }
}
