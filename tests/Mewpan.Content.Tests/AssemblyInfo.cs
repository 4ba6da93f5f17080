// The engine is one static world at a time; tests that make engines must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
