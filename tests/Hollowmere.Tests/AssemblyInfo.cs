// The game keeps process-wide state (singletons, static flags, the global random generator),
// so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
