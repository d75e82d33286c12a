// Runtimes share process-wide statics (the current runtime, singletons, event lists), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
