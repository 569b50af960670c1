// Each engine loop owns its state and the current loop is per flow of control, so test classes run side by side;
// the few tests that change what truly is one per process (Jitter2's worker pool, standard error) sit in
// collections that run alone.
