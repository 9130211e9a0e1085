// Serial: the hosts these tests start share the one current world, and their log captures hear every test's lines.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
