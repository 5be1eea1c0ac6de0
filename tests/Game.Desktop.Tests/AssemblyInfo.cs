using Xunit;

// The engine keeps one current world per process, and the gameplay singletons are static: tests must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
