using Xunit;

// The engine keeps one current world per process, and the kit reads process-wide settings:
// tests that step worlds must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
