// The race and the menu share process-wide flags (the menu's level-map flag, the shared blur
// strength), so their tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
