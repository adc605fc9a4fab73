// The engine's state is process-wide, so tests that use it run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
