namespace Keyfall.Tests;

/// <summary>Game tests share process-wide state (singletons, the current world), so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
