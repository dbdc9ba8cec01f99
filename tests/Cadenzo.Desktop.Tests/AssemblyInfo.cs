// Each end-to-end run is a program of its own with its own X server and data folder, so test classes
// run side by side; a few at a time, as each run also keeps a software renderer busy.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, MaxParallelThreads = 4)]
