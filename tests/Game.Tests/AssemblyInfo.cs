// Engine statics belong to one context at a time, so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
