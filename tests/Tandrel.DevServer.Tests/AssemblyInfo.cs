// The resource loader under test keeps process-wide state, as in the player itself.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
