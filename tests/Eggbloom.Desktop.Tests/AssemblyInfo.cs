// The game's class-wide fields are process-wide, as on a phone: run tests one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
