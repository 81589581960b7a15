namespace Pinfall.Tools.Tests.Sounds;

/// <summary>Tests that share one generated set of sounds.</summary>
[CollectionDefinition(Name)]
public sealed class GeneratedSoundsCollection : ICollectionFixture<GeneratedSounds>
{
    public const string Name = "generated sounds";
}
