// The engine keeps one running instance and static time, and some tests change process-wide state (log sinks and
// counters, Prefs, analytics, standard error; each restores what it changed), so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
