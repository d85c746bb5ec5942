// The engine and the store facade are static: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
