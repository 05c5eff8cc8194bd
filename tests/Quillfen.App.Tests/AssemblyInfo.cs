// The window tests share one display and the game server port.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
