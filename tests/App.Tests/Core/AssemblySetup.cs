// The facade, its registries, the engine's world and the routine runner are process-wide:
// tests of this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
