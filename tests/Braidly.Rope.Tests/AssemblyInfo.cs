// The engine and the controllers keep process-wide state (scenes, singletons, time),
// so the game's tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
