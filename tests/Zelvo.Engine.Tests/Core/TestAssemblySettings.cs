// The engine has one current game loop per process (GameLoop.Current, Time, Prefs), so tests that
// create a HeadlessHost must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
