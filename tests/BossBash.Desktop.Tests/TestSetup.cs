// The host has what is one per process (the GL window, the console and log-file sinks, the crash reporter), and
// several tests start whole copies of the game, so tests in this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
