using Xunit;

// Stream tests share the local station's ports and measure allocations per thread: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
