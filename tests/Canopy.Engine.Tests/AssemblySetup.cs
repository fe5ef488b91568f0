// The engine keeps class-wide state (clock, scenes, store, log): tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
