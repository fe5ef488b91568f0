// The log is class-wide: tests that read it run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
