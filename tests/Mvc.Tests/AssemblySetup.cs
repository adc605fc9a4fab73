// The framework's facade, model, view and controller are process-wide singletons.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
