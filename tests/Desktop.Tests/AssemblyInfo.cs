// Serial: the window library holds one window and one audio device per process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
