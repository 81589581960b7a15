/*
 * Compares simple type names, ignoring namespaces, so a game class in the assembly that holds Hero
 * collides wherever it is declared.
 */
using Pinfall.Game.Characters;

namespace Pinfall.Tools.Tests.Levels;

public sealed class StandInsTests
{
    [Fact]
    public void NoStandInSharesItsNameWithAClassOfTheGame()
    {
        string[] standIns = [nameof(PinSlide), nameof(Gold), nameof(Bomb), nameof(Saw), nameof(Rope)];
        string[] game = typeof(Hero).Assembly.GetTypes().Select(t => t.Name).ToArray();
        Assert.Empty(standIns.Intersect(game));
    }
}
