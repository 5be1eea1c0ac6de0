using Xunit;

// One world per process at a time (World.Current), and one window: tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
