// The runtime is reached through static facades (one current game at a time), so tests run one by one.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
