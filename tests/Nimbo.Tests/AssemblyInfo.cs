using Xunit;

// Tests share process-wide state (the engine log's events, the call-depth counter, the importer's hooks).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
