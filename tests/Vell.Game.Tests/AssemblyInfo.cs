// The game keeps scene-wide singletons in statics, so its tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
