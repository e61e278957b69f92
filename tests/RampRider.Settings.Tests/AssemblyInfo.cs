// The engine keeps one running instance in a static; tests that create one must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// No test may leave a running engine, or a component in a class-level field, to the next one.
[assembly: RampRider.TestSupport.EnginesLeaveNothingBehind]
