using Xunit;

// The engine keeps one current world per process; tests that step worlds must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
