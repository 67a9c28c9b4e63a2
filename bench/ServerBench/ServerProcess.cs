/*
 * Starts a server as a child process, learns its address from its output and stops it again.
 * StartAsync is the one way to get an instance and returns it once the address is known, so a
 * caller can send requests at once. The instance owns the process: DisposeAsync kills it and waits
 * for its end, after which files it had open can be deleted.
 */
using System.Diagnostics;

namespace ServerBench;

/// <summary>
/// The server as a process of its own (the MediationServer.dll built beside the bench), so that
/// the load clients' work and thread pool are not the server's.
/// </summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly Process _process;

    private ServerProcess(Process process, string origin)
    {
        _process = process;
        Origin = origin;
    }

    public string Origin { get; }

    /// <summary>The server's processor time so far (user and system, all threads).</summary>
    public TimeSpan CpuTime
    {
        get
        {
            // Process caches what it has read; without the refresh a later call would return the
            // earlier time.
            _process.Refresh();
            return _process.TotalProcessorTime;
        }
    }

    public static async Task<ServerProcess> StartAsync(params string[] settings)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "MediationServer.dll"));
        // Port 0 asks for any free port, so several servers can run side by side. The port really
        // taken comes from the output line read below.
        start.ArgumentList.Add("--port");
        start.ArgumentList.Add("0");
        // ArgumentList quotes each entry by itself, so a connection string with spaces arrives as
        // one argument.
        foreach (string s in settings)
            start.ArgumentList.Add(s);
        var process = Process.Start(start)!;
        // Without this option the code awaiting the address could run on the thread that delivers
        // the output and hold up further reading.
        var origin = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            // Data is null when the stream ends. The address is what stands between the prefix and
            // "/admin", so callers add full paths to it.
            if (e.Data is { } line && line.StartsWith("Base URL ", StringComparison.Ordinal))
                origin.TrySetResult(line["Base URL ".Length..].Split("/admin")[0]);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
                lock (errors)
                    errors.AppendLine(e.Data);
        };
        // Begun after the handlers are attached, so no line is missed. Both pipes are read for as
        // long as the server lives, as a full pipe would block its writes.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Whichever comes first decides: the address, an early exit, or 60 seconds without either.
        // After the last the process is still running and has to be killed.
        Task first = await Task.WhenAny(origin.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (first != origin.Task)
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("The server did not start: " + errors);
        }
        return new ServerProcess(process, await origin.Task);
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
    }
}
