// The game's managers are singletons held in static fields, as the game runs one world at a time:
// game tests run one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
