// Window tests run the game in processes of their own, each on its own X server, so test classes
// run side by side; a few at a time, since every game process keeps several cores busy. Tests that
// start the engine inside this process share the "engine in this process" collection. The longest
// classes start first, so the short ones fill in around them.
[assembly: CollectionBehavior(MaxParallelThreads = 8)]
[assembly: TestCollectionOrderer("App.Tests.LongestFirst", "App.Tests")]
