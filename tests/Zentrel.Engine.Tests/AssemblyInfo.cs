// World.Current and the static services are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Zentrel.Tests.CommonSupport.ResetProcessState]
