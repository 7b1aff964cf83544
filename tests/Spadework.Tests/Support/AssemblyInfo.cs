// The game keeps its screen and table state in statics, as the components define them; tests share the
// process, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
