using Xunit;

// The engine is one world per process and the host one window: tests of this
// assembly run one after another so they never see each other's objects or log lines.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
