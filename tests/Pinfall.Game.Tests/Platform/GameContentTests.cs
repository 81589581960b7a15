/*
 * Loads the game's content through its own library and checks what comes out: the layer table and
 * physics settings, the loading screen template and the hero template. The tests share no state,
 * because xUnit makes a new instance, and with it a new host, for each test and disposes it
 * afterwards. The last test opens a second host over the same folder, with a library that lacks
 * the game's components, to show where loading and starting a scene are refused.
 */
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.UI;
using Pinfall.Game.Characters;
using Pinfall.Game.Platform;

namespace Pinfall.Game.Tests.Platform;

/// <summary>The game's content folder: its physics settings and templates, read through the game's library.</summary>
public sealed class GameContentTests : IDisposable
{
    private readonly GameHost host = new(new WorldOptions { Content = GameContent.Library() });

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_game_settings_name_its_layers_and_let_dying_monsters_fall_through_the_living()
    {
        LayerTable layers = host.World.Layers;
        PhysicsSystem physics = host.World.Physics;

        string[] gameLayers = { "Ground", "Player", "Monster", "MonsterDie", "rock", "Pin", "Fluid", "Item" };
        int[] numbers = gameLayers.Select(layers.NameToLayer).ToArray();
        // The range 6 to 31 keeps these layers clear of numbers 2 and 4, which the two names
        // checked below hold. The distinct count then catches two names that share a number.
        Assert.All(numbers, n => Assert.InRange(n, 6, 31));
        Assert.Equal(numbers.Length, numbers.Distinct().Count());
        Assert.Equal(2, layers.NameToLayer("Ignore Raycast"));
        Assert.Equal(4, layers.NameToLayer("Water"));

        int dying = layers.NameToLayer("MonsterDie");
        // The dying layer is passed first here and second in the next line, so the ignore rule
        // must hold whichever way round a pair is asked.
        Assert.True(physics.GetIgnoreLayerCollision(dying, layers.NameToLayer("Player")));
        Assert.True(physics.GetIgnoreLayerCollision(layers.NameToLayer("Monster"), dying));
        Assert.False(physics.GetIgnoreLayerCollision(dying, layers.NameToLayer("Ground")));
        Assert.False(physics.GetIgnoreLayerCollision(layers.NameToLayer("Player"), layers.NameToLayer("Monster")));
        Assert.Equal(new Vector2(0f, -9.81f), physics.gravity);
        Assert.True(physics.queriesHitTriggers);
    }

    [Fact]
    public void The_loading_screen_nests_the_progress_bar_and_its_slider_drives_its_own_fill()
    {
        GameObject screen = host.Load("Templates/UI/LoadingScreen");
        host.RunFrame();
        Slider bar = screen.transform.Find("Bar")!.gameObject.GetComponent<Slider>()!;
        Transform fill = screen.transform.Find("Bar/Fill")!;

        Assert.Same(fill.gameObject.GetComponent<RectTransform>(), bar.fillRect);
        Assert.NotNull(screen.transform.Find("Bar/Caption"));
        // Green is 138 / 255, about 0.541, and blue 61 / 255, about 0.239. The f suffix matters:
        // as integer divisions both would be 0.
        Assert.Equal(new Engine.Mathematics.Color(1f, 0x8A / 255f, 0x3D / 255f), fill.gameObject.GetComponent<Image>()!.color);

        bar.value = 0.5f;
        // No frame runs between setting the value and these checks, so the slider must move the
        // fill's right anchor at once, while the left edge stays on the bar's.
        Assert.Equal(0.5f, bar.fillRect!.anchorMax.X, 4);
        UiRect barRect = screen.transform.Find("Bar")!.gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
        Assert.Equal(380f, bar.fillRect.GetCanvasRect().width, 1);
        Assert.Equal(barRect.x, bar.fillRect.GetCanvasRect().x, 1);
    }

    [Fact]
    public void Only_the_games_library_knows_the_games_components()
    {
        Hero hero = host.Load("Templates/Hero").GetComponent<Hero>()!;
        Assert.NotNull(hero);

        // A library of the same folder made without the game's components: its templates cannot name them,
        // and the game will not start a scene over it.
        using var bare = new GameHost(new WorldOptions { Content = new ContentLibrary(host.World.Content.Root) });
        var refused = Assert.Throws<ContentException>(() => bare.Load("Templates/Hero"));
        // The message has to lead to the mistake: the template file, the JSON path of the first
        // component and the type name that was not found.
        Assert.StartsWith("Templates/Hero.json: $.components[0]: unknown component type 'Hero'", refused.Message);
        var e = Assert.Throws<InvalidOperationException>(() => GameStart.LoadScene(bare.World, "Scenes/Main"));
        Assert.Contains(nameof(GameContent.Library), e.Message);
    }
}
