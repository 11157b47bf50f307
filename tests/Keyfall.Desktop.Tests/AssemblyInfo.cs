// The desktop's tests share process-wide state (the current world, the log), so they run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Keyfall.Tests.Support.ExpectedErrors]
