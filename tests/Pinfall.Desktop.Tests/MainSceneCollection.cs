namespace Pinfall.Desktop.Tests;

/// <summary>Tests that play the game's main scene: its managers are class-wide, so two such worlds must not run at once.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MainSceneCollection
{
    public const string Name = "main scene";
}
