// The engine's world, its open bundles and the UI packages are process-wide: one case at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
