using Xunit;

// The watcher's parts read the engine's process-wide state (its scene types, the install path) on one thread.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
