// Serial in one process: the current world, the game's class-wide instances (UiManager.Instance, ...), the seeded Rng,
// the log and trace listeners and the console the app tests capture are one per process. The suite runs the game's
// tests in three processes side by side instead (Game.Levels.Tests, Game.Runs.Tests).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
