// The toolkit's root and package registry are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
