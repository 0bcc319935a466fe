// The runtime is process-wide (one game at a time), so tests of one assembly run one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
