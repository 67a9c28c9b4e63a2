/*
 * Gives a test its own uniquely named folder under the system's temporary path.
 */
namespace Wakeline.EndToEnd.Tests;

/// <summary>A fresh folder for one test's data, scripts and outputs, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so Path is already set here.
    /// </summary>
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "wakeline-e2e-" + Guid.NewGuid().ToString("N"));

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Write(string name, string text)
    {
        var f = File(name);
        System.IO.File.WriteAllText(f, text);
        return f;
    }

    public void Dispose()
    {
        // A folder still in use must not fail a finished test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
