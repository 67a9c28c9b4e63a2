namespace Wakeline.Sdks;

/// <summary>Marks one pending SDK answer (a load, a show). Cancelling it drops every event still
/// on its way, so an ad that was destroyed or replaced never calls back.</summary>
public sealed class SdkTicket
{
    public bool IsCancelled { get; private set; }

    public void Cancel() => IsCancelled = true;

    /// <summary>Cancels the held ticket (if any) and returns a fresh one in its place.</summary>
    public static SdkTicket Renew(ref SdkTicket? held)
    {
        held?.Cancel();
        held = new SdkTicket();
        return held;
    }
}
