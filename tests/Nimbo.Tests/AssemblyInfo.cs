using Xunit;

// Tests share process-wide state (the engine's world and clock, the engine log's events, the log sinks, the
// call-depth counter, the importer's hooks), all of it bound to one main thread.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
