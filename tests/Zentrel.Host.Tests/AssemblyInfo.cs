// The dispatcher, the bridge and the interop registry are process-wide.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Zentrel.Tests.CommonSupport.ResetProcessState]
