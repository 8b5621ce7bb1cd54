using Xunit;

// The engine's world is static and belongs to one main thread.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
