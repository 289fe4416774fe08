// One engine runs at a time (singletons and awaitables reach it through GameEngine.Current), so
// test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
