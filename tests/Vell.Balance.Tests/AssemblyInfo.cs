// The runs are apart (see RunScope), but one long bot run is most of this suite: side by side gains nothing.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
