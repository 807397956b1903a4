// The game keeps run-wide state in class-wide fields, as the game does at run time,
// so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
