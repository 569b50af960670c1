// Each engine loop owns its state and the current loop is per flow of control, so test classes run side by side.
