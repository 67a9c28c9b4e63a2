using System.Diagnostics;
using Wakeline.Platform;

namespace Wakeline.Mediation.Server;

/// <summary>
/// The latest exchanges of the transport with the mediation server, for the ad inspector: the
/// action, the outcome as the HTTP layer saw it and the time taken. Kept by the transport, which
/// notes each request when it starts and stamps it once per frame until it is done. Main thread.
/// </summary>
public sealed class VAServerExchanges
{
    public const int Capacity = 8;

    public sealed class Exchange
    {
        internal Exchange(string action, WebRequest request, double startedAt)
        {
            Action = action;
            Request = request;
            StartedAt = startedAt;
            _started = Stopwatch.GetTimestamp();
        }

        private readonly long _started;
        internal readonly WebRequest Request;

        public string Action { get; }
        /// <summary>Real time of the engine when the request started.</summary>
        public double StartedAt { get; }
        public bool Done { get; private set; }
        /// <summary>Done without an error.</summary>
        public bool Succeeded { get; private set; }
        /// <summary>"200", "401 HTTP/1.1 401 Unauthorized", "Request timed out"; "pending" until done.</summary>
        public string Status { get; private set; } = "pending";
        /// <summary>Milliseconds from the start until the answer was in; while pending, so far.</summary>
        public double Milliseconds => Done ? _tookMs : Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        private double _tookMs;

        internal void Stamp()
        {
            if (Done || !Request.IsDone) return;
            Done = true;
            _tookMs = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
            Succeeded = Request.Error.Length == 0;
            string code = Request.ResponseCode > 0 ? Request.ResponseCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";
            Status = Request.Error.Length == 0 ? code
                : code.Length > 0 && !Request.Error.Contains(code, StringComparison.Ordinal) ? code + " " + Request.Error
                : Request.Error;
        }
    }

    private readonly Exchange?[] _ring = new Exchange?[Capacity];
    private int _next, _pending;

    internal void Started(string action, WebRequest request, double now)
    {
        if (_ring[_next] is { Done: false }) _pending--;
        _ring[_next] = new Exchange(action, request, now);
        _next = (_next + 1) % Capacity;
        _pending++;
    }

    /// <summary>Stamps the exchanges that finished; cheap while none is pending.</summary>
    internal void Update()
    {
        if (_pending == 0) return;
        foreach (var e in _ring)
        {
            if (e == null || e.Done) continue;
            e.Stamp();
            if (e.Done) _pending--;
        }
    }

    /// <summary>Newest first.</summary>
    public IEnumerable<Exchange> Latest()
    {
        for (int i = 1; i <= Capacity; i++)
            if (_ring[(_next - i + Capacity) % Capacity] is { } e) yield return e;
    }
}
