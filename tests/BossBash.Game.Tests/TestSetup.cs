// Each engine loop owns its state (the game's class-wide values included) and the current loop is per flow of
// control, so test classes run side by side.
