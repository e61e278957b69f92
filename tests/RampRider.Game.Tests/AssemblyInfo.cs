// The engine keeps one running instance in a static; tests that create one must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
