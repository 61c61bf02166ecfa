[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Zentrel.Game.Tests.ResetProcessState]
