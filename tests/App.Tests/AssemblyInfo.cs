// The signal tests send signals to this process; nothing else should run beside them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
