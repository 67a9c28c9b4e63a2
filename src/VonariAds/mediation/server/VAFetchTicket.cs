namespace Wakeline.Mediation.Server;

/// <summary>
/// One configuration fetch as its starter sees it: asked just before the answer is applied
/// whether it still may be (a newer answer may have been applied meanwhile), and told when it was.
/// </summary>
internal sealed class VAFetchTicket
{
    private readonly Func<bool> _mayApply;
    private readonly Action _applied;

    public VAFetchTicket(Func<bool> mayApply, Action applied)
    {
        _mayApply = mayApply;
        _applied = applied;
    }

    public bool MayApply() => _mayApply();

    public void Applied()
    {
        WasApplied = true;
        _applied();
    }

    /// <summary>This fetch's answer was applied.</summary>
    public bool WasApplied { get; private set; }
}
