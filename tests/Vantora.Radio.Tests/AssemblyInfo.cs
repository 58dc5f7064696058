using Xunit;

// The engine is one world per process (scene, clock, log sinks, audio mixer): tests of this
// assembly run one after another so they never see each other's objects or log lines.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
