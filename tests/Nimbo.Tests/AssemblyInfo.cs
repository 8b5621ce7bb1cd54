using Xunit;

// The engine's world, its clock and the log sinks are static and belong to one main thread.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
