// One window and one graphics context per process: nothing else may run beside a window test.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
