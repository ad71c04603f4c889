// Time scale and listener volume are process-wide; the cases that change them must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
