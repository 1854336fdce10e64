// The game keeps its run in statics, so two games must not play side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
