/*
 * Checks when a requested start level is turned down, first with the level count passed in as a
 * number, then with a loaded world that supplies it. A null refusal means the level is accepted,
 * and otherwise the string is the exact line expected. The world tests load a scene before asking,
 * because the answer depends on what that scene holds.
 */
using Pinfall.Desktop.Launch;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Storage;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Tests.Launch;

/// <summary><c>--level N</c> against the catalogue of the loaded game.</summary>
[Collection(MainSceneCollection.Name)]
public sealed class StartLevelTests
{
    /// <summary>
    /// With six levels, 6 passes and 7 fails, so the limit is inclusive; counts of one and zero
    /// have their own wording.
    /// </summary>
    [Theory]
    [InlineData(1, 6, null)]
    [InlineData(6, 6, null)]
    [InlineData(7, 6, "pinfall: --level 7: there are 6 levels (1 to 6)")]
    [InlineData(99, 6, "pinfall: --level 99: there are 6 levels (1 to 6)")]
    [InlineData(2, 1, "pinfall: --level 2: there is 1 level (1)")]
    [InlineData(1, 0, "pinfall: --level 1: there are no levels")]
    public void A_level_beyond_the_catalogue_is_refused_in_one_line_naming_how_many_there_are(int level, int count, string? refusal)
    {
        Assert.Equal(refusal, StartLevel.Refusal(level, count));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(6, null)]
    [InlineData(8, null)]
    [InlineData(99, "pinfall: --level 99: there are 8 levels (1 to 8)")]
    public void The_games_own_catalogue_decides_once_the_main_scene_is_loaded(int? level, string? refusal)
    {
        using var host = new GameHost(new WorldOptions { Store = new InMemoryKeyValueStore(), Content = GameContent.Library() });
        // Level 99 goes through the load as well, so loading must survive a level beyond the
        // catalogue before the refusal is asked for.
        GameStart.LoadScene(host.World, "Scenes/Main", level);

        Assert.Equal(refusal, StartLevel.Refusal(host.World, level));
    }

    [Fact]
    public void A_scene_without_the_game_controller_takes_any_level()
    {
        // 99 is refused in the main scene, so a null here comes from the scene and not from the
        // number.
        using var host = new GameHost(new WorldOptions { Content = GameContent.Library() });
        GameStart.LoadScene(host.World, "Scenes/Showcase", 99);

        Assert.Null(StartLevel.Refusal(host.World, 99));
    }
}
