/*
 * Finds the desktop dll in the source tree, runs it under the dotnet host and hands back its exit
 * code with both output streams as text. Run asks Dll for the path, starts the child, collects its
 * output through event handlers and waits for it to end or for the timeout to pass. A non-zero
 * exit code is returned, not thrown, so callers check it themselves.
 */
using System.Diagnostics;
using System.Text;

namespace Wakeline.EndToEnd.Tests;

/// <summary>Runs the built desktop program as a child process and collects what it printed.</summary>
public static class DesktopProgram
{
    public sealed record Result(int ExitCode, string StdOut, string StdErr);

    /// <summary>The program's dll, built in the same configuration as these tests.</summary>
    public static string Dll
    {
        get
        {
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
            string framework = baseDir.Name;                    // net10.0
            string configuration = baseDir.Parent!.Name;        // Debug or Release
            // Climbs from the test output folder towards the drive root and takes the first
            // ancestor that holds the built dll, so the depth of the test project does not matter.
            for (var dir = baseDir; dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "Wakeline.Desktop", "bin", configuration, framework, "Wakeline.Desktop.dll");
                if (File.Exists(candidate)) return candidate;
            }
            throw new FileNotFoundException("Wakeline.Desktop.dll not found next to the source tree; build the solution first.");
        }
    }

    public static Result Run(IEnumerable<string> args, IDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (k, v) in environment)
            {
                // The child inherits this process's environment; a null value takes an inherited
                // variable away, while an empty string would not do the same on each platform.
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        // Closing the input at once gives the child end of file if it reads, instead of a wait
        // until the timeout.
        p.StandardInput.Close();
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // Both pipes are drained while the child runs, since a full pipe would block it. Handlers
        // run on other threads, hence the lock, and null data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish within {timeoutSeconds} s.\n{stderr}");
        }
        // The timed wait can return before the output handlers have finished; this overload waits
        // for them too, so the last lines are not lost.
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }
}
