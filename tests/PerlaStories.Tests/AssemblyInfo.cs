// Each test builds its own engine on its own thread; class-wide game references are thread-static.
[assembly: CollectionBehavior(MaxParallelThreads = -1)]
