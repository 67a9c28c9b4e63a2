namespace ServerBench;

/// <summary>
/// Request bodies compressed ahead of the timed run, so the clients spend nothing on them. Each
/// worker cycles through its own bodies; a body comes round again only in a later second, with
/// another DATE, so it is never a byte-identical replay.
/// </summary>
internal sealed class BodyPool
{
    private const int PerWorker = 512;
    private const int WarmUp = 32;
    private readonly string[][] _bodies;

    public BodyPool(int workers, Func<int, int, string> json)
    {
        _bodies = new string[workers][];
        Parallel.For(0, workers, w => _bodies[w] = Enumerable.Range(0, PerWorker + WarmUp).Select(i => LoadClient.Compress(json(w, i))).ToArray());
    }

    /// <summary>The body for a worker's i-th request; the warm-up's (i from 1,000,000) are kept apart.</summary>
    public string Get(int worker, int i) =>
        _bodies[worker][i >= 1_000_000 ? PerWorker + (i - 1_000_000) % WarmUp : i % PerWorker];
}
