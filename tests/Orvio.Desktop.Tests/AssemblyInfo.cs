// One engine runs at a time (GameEngine.Current), and the window tests share one graphics
// device, so test classes run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
