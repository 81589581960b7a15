namespace Pinfall.Tools.Tests.Levels;

/// <summary>Tests that play the game run one at a time, as the game's own tests do.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection : ICollectionFixture<CheckerContent>
{
    public const string Name = "game";
}
