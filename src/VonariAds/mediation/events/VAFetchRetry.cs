namespace Wakeline.Mediation;

/// <summary>
/// The back-off of the configuration fetch retried after a failed fetch at start: the delays in
/// real seconds before the first retries, then a fixed interval for the rest of the run. Off
/// unless configured.
/// </summary>
public sealed record VAFetchRetry(bool Enabled, double[] DelaysSeconds, double ThenEverySeconds)
{
    public static readonly VAFetchRetry Off = new(false, new double[] { 10, 30, 90 }, 300);

    /// <summary>Real seconds before retry number <paramref name="retry"/> (from 1).</summary>
    public double DelayBefore(int retry)
    {
        double d = retry >= 1 && retry <= DelaysSeconds.Length ? DelaysSeconds[retry - 1] : ThenEverySeconds;
        return double.IsFinite(d) && d >= 0 ? d : 300;
    }
}
