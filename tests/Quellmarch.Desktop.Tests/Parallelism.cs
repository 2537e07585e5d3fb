// Each test class runs a real window rendered in software beside its own X server; more at once than
// a few starve each other's frames and turn timing checks into noise.
[assembly: CollectionBehavior(MaxParallelThreads = 5)]
