// Static counters, time scale and listener volume are process-wide; no two tests may run at once.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
