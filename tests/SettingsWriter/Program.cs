using Wakeline.Platform;

// Writes "k<i>" = i as fast as it can and reports each returned write on standard output,
// so a test can kill the process at any moment and check what survived.
var dir = args[0];
var log = new EngineLog(null, console: false);
using var store = SettingsStore.Open(dir, log);
for (int i = 0; ; i++)
{
    store.SetInt("k" + i, i);
    store.SetString("s" + i, "v" + i);
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
