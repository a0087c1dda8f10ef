// One window and one engine context at a time, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
