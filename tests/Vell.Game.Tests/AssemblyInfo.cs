// Each test's game keeps its run apart (see RunScope), so test classes run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = false)]
