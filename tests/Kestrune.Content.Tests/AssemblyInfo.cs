// Tests here share the engine's process-wide resource registry (templates registered by path) and
// the content's caches, so they run one after another; each is fast.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
