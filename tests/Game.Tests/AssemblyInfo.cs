// The game keeps static singletons (the timer service, the managers), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
