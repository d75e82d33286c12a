// Runtimes share process-wide statics (the current runtime, static state), so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
