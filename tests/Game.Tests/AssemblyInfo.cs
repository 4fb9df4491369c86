// The game's bus and flags are process-wide statics: game tests run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
