// World.Current and the static hooks are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Zentrel.Tests.CommonSupport.ResetProcessState]
