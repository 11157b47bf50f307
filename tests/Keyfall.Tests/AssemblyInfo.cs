[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Keyfall.Tests.Support.ExpectedErrors]
