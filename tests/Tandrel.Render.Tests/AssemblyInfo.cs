// The logger, the data folder and the document store are process-wide, as in the player itself.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
