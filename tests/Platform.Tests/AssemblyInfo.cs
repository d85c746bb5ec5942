// The engine is static: tests share it, so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
