[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Quorrel.Testing.SeededRandom(20261224)]
