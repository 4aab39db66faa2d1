// The map library's registered set is still one per process, and most tests here boot the whole game
// (which registers it), so they run one after another; each is fast.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
