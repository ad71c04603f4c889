// The window sessions each start an X server and a GPU context; one at a time keeps them from
// competing for the machine and keeps their timings apart.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
