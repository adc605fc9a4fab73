// Every run of the app uses the process-wide engine world and the app's singletons: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
