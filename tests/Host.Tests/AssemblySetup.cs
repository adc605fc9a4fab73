// The engine world, the UI root and the host activity are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
