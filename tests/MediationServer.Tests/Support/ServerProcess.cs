/*
 * Runs the server as a child process and gathers what it prints. Start launches it, and the
 * private constructor attaches handlers that collect both output streams line by line and complete
 * _origin when the base URL appears. Callers wait for that origin or for the exit, then read the
 * collected text. Dispose kills a process that is still running, so a failed test leaves no server
 * behind.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Wakeline.MediationServer.Hosting;

namespace Wakeline.MediationServer.Tests.Support;

/// <summary>
/// The server as its own process (the built MediationServer.dll next to the tests), for what only
/// a process shows: the exit code and output of a failed start, and a kill -9.
/// </summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _stdout = new();
    private readonly List<string> _stderr = new();
    /// <summary>
    /// Continuations run asynchronously so that a waiting test does not resume on the thread
    /// delivering output and hold up further lines.
    /// </summary>
    private readonly TaskCompletionSource<string> _origin = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ServerProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream, not an empty line.
            if (e.Data is null)
                return;
            lock (_stdout)
                _stdout.Add(e.Data);
            // The text after the prefix is cut at /admin, which leaves scheme, host and port.
            // TrySetResult ignores a second such line, where SetResult would throw.
            if (e.Data.StartsWith("Base URL ", StringComparison.Ordinal))
                _origin.TrySetResult(e.Data["Base URL ".Length..].Split("/admin")[0]);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (_stderr)
                    _stderr.Add(e.Data);
        };
        // Reading starts after the handlers are attached, so no early line is missed. Both streams
        // must be drained, because a full pipe would block the server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public IReadOnlyList<string> StandardOutput
    {
        get
        {
            // Returns a copy, since the handler may still be adding lines on another thread.
            lock (_stdout)
                return _stdout.ToArray();
        }
    }

    public string StandardError
    {
        get
        {
            lock (_stderr)
                return string.Join("\n", _stderr);
        }
    }

    public static ServerProcess Start(IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MediationServer.dll"));
        // ArgumentList quotes each argument itself, so one with spaces reaches the server whole.
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        // These come on top of the variables inherited from the test process, and replace those of
        // the same name.
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        return new ServerProcess(Process.Start(start)!);
    }

    /// <summary>Writes a settings file for a process: the shipped apps and content, the given database, any free port.</summary>
    public static string WriteSettings(string folder, string databaseFile)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "settings.json");
        // With port 0 the system picks the port, so a test learns it through WaitForOriginAsync.
        var settings = new JsonObject
        {
            ["Port"] = 0,
            ["SigningKey"] = "Wk7q2Z",
            ["KeyId"] = "wkl",
            ["AppsFile"] = Path.Combine(MediationServerOptions.DefaultFolder, "data", "apps.json"),
            ["ContentFolder"] = Path.Combine(MediationServerOptions.DefaultFolder, "content"),
            ["DatabaseFile"] = databaseFile,
        };
        File.WriteAllText(path, new JsonObject { [MediationServerOptions.Section] = settings }.ToJsonString());
        return path;
    }

    /// <summary>"http://127.0.0.1:PORT" once the server says it listens.</summary>
    public async Task<string> WaitForOriginAsync(TimeSpan timeout)
    {
        // Whichever finishes first decides: an early exit is reported at once instead of using up
        // the timeout. Both an exit and a timeout throw with the error output gathered so far.
        Task done = await Task.WhenAny(_origin.Task, _process.WaitForExitAsync(), Task.Delay(timeout));
        if (done != _origin.Task)
            throw new InvalidOperationException("The server did not start: " + StandardError);
        return await _origin.Task;
    }

    public async Task<int> WaitForExitAsync(TimeSpan timeout)
    {
        // On timeout the wait throws OperationCanceledException, and the process keeps running
        // until Kill or Dispose.
        using var cancel = new CancellationTokenSource(timeout);
        await _process.WaitForExitAsync(cancel.Token);
        // The exit can be seen before the last redirected lines arrive.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>SIGKILL: no shutdown code runs.</summary>
    public void Kill() => _process.Kill(entireProcessTree: true);

    public void Dispose()
    {
        // Disposing a Process just releases its handle and does not stop the program, so the kill
        // has to come first.
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
