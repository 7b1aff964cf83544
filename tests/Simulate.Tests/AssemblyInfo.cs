// The game keeps its table and screen state in statics; simulations in one process run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
