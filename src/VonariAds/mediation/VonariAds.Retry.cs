using System.Collections;
using System.Globalization;
using Wakeline.Mediation.Server;
using Wakeline.Platform;

namespace Wakeline.Mediation;

// The configuration fetch retried after it failed at start: the configured values serve at once,
// and a later answer takes over when it comes. Each fetch has a number; an answer is applied only
// when no later fetch's answer is in force, so a late answer never replaces a newer one (its
// statistics and session token still count).
public sealed partial class VonariAds
{
    /// <summary>Off unless the configuration turns it on ("fetchRetry").</summary>
    public VAFetchRetry fetchRetry = VAFetchRetry.Off;

    private int _fetchesStarted;
    private int _fetchInForce;
    private int _retries;

    /// <summary>The configuration in force came from the server (at start or by a retry).</summary>
    public bool ConfigurationFromServer => _fetchInForce > 0;

    /// <summary>Retries made so far.</summary>
    public int FetchRetries => _retries;

    private VAFetchTicket NewFetchTicket()
    {
        int number = ++_fetchesStarted;
        return new VAFetchTicket(() => number > _fetchInForce, () => _fetchInForce = number);
    }

    private void ScheduleFetchRetry()
    {
        if (!fetchRetry.Enabled || ConfigurationFromServer) return;
        double delay = fetchRetry.DelayBefore(_retries + 1);
        LogLine(VALogManager.LogType.INFO, "fetchRetry", "Configuration not fetched; next try in seconds",
            delay.ToString("0.#", CultureInfo.InvariantCulture));
        StartRoutine("fetchRetry", RetryAfter(delay));
    }

    private IEnumerator RetryAfter(double delay)
    {
        yield return new WaitRealSeconds((float)delay);
        if (ConfigurationFromServer) yield break;
        _retries++;
        yield return Refetch();
        if (!ConfigurationFromServer) ScheduleFetchRetry();
    }

    /// <summary>One more configuration exchange; a completed answer that is still the newest is
    /// applied and the strategy rebuilt on it.</summary>
    internal IEnumerator Refetch()
    {
        var ticket = NewFetchTicket();
        yield return ServerConfig.Instance.sendMediationStats(this, 1, ticket);
        if (ticket.WasApplied) OnLaterConfiguration();
    }

    /// <summary>An answer arrived after the strategy was built: a new one is built on it, keeping
    /// the running adapters.</summary>
    private void OnLaterConfiguration()
    {
        try
        {
            var previous = mediationManager;
            if (previous == null) return; // still starting: the build to come reads the answer
            mediationManager = CreateStrategy();
            var added = mediationManager.initializeReplacing(previous);
            LogLine(VALogManager.LogType.INFO, "fetchRetry", "Configuration from the server applied",
                mediationManager.GetType().Name + ", " + added.Count + " networks added");
            if (isShowBannerPending) ShowBanner(pendingBannerSceneIndex);
        }
        catch (Exception e) { Fault("fetchRetry", e); }
    }
}
