// Real windows on one virtual screen: one program at a time, so none of them races another for the display.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
