namespace ServerBench;

/// <summary>
/// Request bodies compressed ahead of the timed run, so the clients spend nothing on them. Each
/// worker cycles through its own bodies; a body comes round again only in a later second, with
/// another DATE, so it is never a byte-identical replay.
/// </summary>
internal sealed class BodyPool
{
    private const int WarmUp = 32;
    private readonly string[][] _bodies;
    // More than a worker sends in a second, however few the workers (a faster server would
    // otherwise be sent byte-identical requests, rightly refused with 409).
    private readonly int _perWorker;

    public BodyPool(int workers, Func<int, int, string> json)
    {
        _perWorker = Math.Max(2048, 100_000 / workers);
        _bodies = new string[workers][];
        Parallel.For(0, workers, w => _bodies[w] = Enumerable.Range(0, _perWorker + WarmUp).Select(i => LoadClient.Compress(json(w, i))).ToArray());
    }

    /// <summary>The body for a worker's i-th request; the warm-up's (i from 1,000,000) are kept apart.</summary>
    public string Get(int worker, int i) =>
        _bodies[worker][i >= 1_000_000 ? _perWorker + (i - 1_000_000) % WarmUp : i % _perWorker];
}
