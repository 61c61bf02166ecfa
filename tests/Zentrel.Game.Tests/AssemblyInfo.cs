[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Zentrel.Tests.CommonSupport.ResetProcessState]
