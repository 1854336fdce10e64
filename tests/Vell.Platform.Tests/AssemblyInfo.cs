// The engine keeps process-wide state (time, clock, current run), so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
