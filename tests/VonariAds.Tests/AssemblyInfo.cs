// The mediation log is process-wide, as in the game; tests that switch it must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
