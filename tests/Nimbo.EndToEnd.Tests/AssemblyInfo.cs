// Every test starts the whole program; running them side by side only makes each slower and their samples noisy.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
