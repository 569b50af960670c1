// The engine keeps one running instance and static time, so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
