/*
 * Checks how a world takes its layer names, ignored layer pairs, gravity and query flag from
 * `physics.json`, and what it does when that file is absent or broken. `HostWith` writes the given
 * text into a temporary folder and builds a host whose content library points there. The tests
 * then ask the host's world for the resulting values, or expect its construction to throw. One
 * test instead builds a host with no options, to pin down the content the other engine tests run
 * on.
 */
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Tests.Content;

namespace Pinfall.Engine.Tests.Physics;

public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so with a fresh GUID in the name no case sees
    /// another's settings file. The constructor creates the folder and `Dispose` removes it with
    /// its contents.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pinfall-physics-" + Guid.NewGuid().ToString("N"));

    public SettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The file has to be on disk before the host is built, because the settings are read while the
    /// world is being made. Null leaves the folder empty, which stands for a game without a
    /// settings file; the caller disposes the host.
    /// </summary>
    private GameHost HostWith(string? json)
    {
        if (json is not null) File.WriteAllText(Path.Combine(folder, "physics.json"), json);
        return new GameHost(new WorldOptions { Content = new ContentLibrary(folder) });
    }

    [Fact]
    public void A_world_made_without_a_library_plays_in_the_engine_tests_own_content_and_settings()
    {
        using var host = new GameHost();
        LayerTable layers = host.World.Layers;
        PhysicsSystem physics = host.World.Physics;

        Assert.Equal(FixtureContent.Root, host.World.Content.Root);
        string[] used = { "Ground", "Player", "Monster", "MonsterDie", "rock", "Pin", "Fluid" };
        // The names are listed in layer order, so they must map to 8 to 14 one after another;
        // other tests rely on these names through their layer lookups.
        Assert.Equal(new[] { 8, 9, 10, 11, 12, 13, 14 }, used.Select(layers.NameToLayer));
        Assert.Equal(-1, layers.NameToLayer("Item")); // a layer of the game's settings only
        Assert.Equal((2, 4), (layers.NameToLayer("Ignore Raycast"), layers.NameToLayer("Water")));

        int dying = layers.NameToLayer("MonsterDie");
        Assert.True(physics.GetIgnoreLayerCollision(dying, layers.NameToLayer("Player")));
        // The pair is asked for with the dying layer second this time, since ignoring has to hold
        // in both orders.
        Assert.True(physics.GetIgnoreLayerCollision(layers.NameToLayer("Monster"), dying));
        Assert.False(physics.GetIgnoreLayerCollision(dying, layers.NameToLayer("Ground")));
        // Living monsters still collide with the player; only the dying layer passes through.
        Assert.False(physics.GetIgnoreLayerCollision(layers.NameToLayer("Player"), layers.NameToLayer("Monster")));
        Assert.Equal(new Vector2(0f, -9.81f), physics.gravity);
        Assert.True(physics.queriesHitTriggers);
    }

    [Fact]
    public void Without_a_settings_file_the_world_gets_the_defaults()
    {
        using GameHost host = HostWith(null);
        Assert.Equal(new Vector2(0f, -9.81f), host.World.Physics.gravity);
        // An unknown name gives -1 and no exception, so a caller that shifts by the result has to
        // check it first.
        Assert.Equal(-1, host.World.Layers.NameToLayer("Ground"));
        Assert.False(host.World.Physics.GetIgnoreLayerCollision(8, 9));
    }

    /// <summary>
    /// Besides the values, the text exercises what the reader tolerates: a comment line, a trailing
    /// comma and a `use` field on a layer.
    /// </summary>
    [Fact]
    public void A_settings_file_sets_gravity_names_and_ignored_pairs()
    {
        using GameHost host = HostWith("""
            // comments are fine
            { "gravity": [0, -5], "queriesHitTriggers": false,
              "layers": [ { "layer": 20, "name": "Lava", "use": "hot" }, { "layer": 21, "name": "Stone" } ],
              "ignore": [ ["Lava", "Stone"] ], }
            """);
        Assert.Equal(new Vector2(0f, -5f), host.World.Physics.gravity);
        Assert.False(host.World.Physics.queriesHitTriggers);
        Assert.Equal(20, host.World.Layers.NameToLayer("Lava"));
        // The file lists Lava (20) before Stone (21); asking in the opposite order shows that the
        // pair is symmetric.
        Assert.True(host.World.Physics.GetIgnoreLayerCollision(21, 20));
        // Ignoring a pair of layers does not make either one ignore itself.
        Assert.False(host.World.Physics.GetIgnoreLayerCollision(20, 20));
    }

    /// <summary>
    /// Each message gives the file, the JSON path to the fault and then the problem, with indexes
    /// counted from 0. For example, `$.ignore[0][1]` is the second name of the first pair; the
    /// error lands there and not on `[0][0]` because "Default" is known without being declared.
    /// </summary>
    [Theory]
    [InlineData("{ \"gravity\": [0, -9.81 ", "physics.json: $.gravity[2]: not valid JSON at line 1")]
    [InlineData("[1, 2]", "physics.json: $: expected an object")]
    [InlineData("{ \"gravty\": [0, -1] }", "physics.json: $.gravty: unknown setting")]
    [InlineData("{ \"gravity\": [0] }", "physics.json: $.gravity: expected [x, y]")]
    [InlineData("{ \"gravity\": [0, \"down\"] }", "physics.json: $.gravity[1]: expected a number, found \"down\"")]
    [InlineData("{ \"queriesHitTriggers\": 1 }", "physics.json: $.queriesHitTriggers: expected true or false, found 1")]
    [InlineData("{ \"layers\": [ { \"layer\": 40, \"name\": \"Far\" } ] }", "physics.json: $.layers[0].layer: expected a whole number 0 to 31, found 40")]
    [InlineData("{ \"layers\": [ { \"layer\": 9 } ] }", "physics.json: $.layers[0]: missing \"name\"")]
    [InlineData("{ \"layers\": [ { \"layer\": 9, \"name\": \"A\" }, { \"layer\": 9, \"name\": \"B\" } ] }", "physics.json: $.layers[1]: layer 9 is named twice")]
    [InlineData("{ \"layers\": [ { \"layer\": 9, \"name\": \"A\" }, { \"layer\": 10, \"name\": \"A\" } ] }", "physics.json: $.layers[1]: the name 'A' is already used by layer 9")]
    [InlineData("{ \"layers\": [ { \"layer\": 9, \"name\": \"A\", \"colour\": 1 } ] }", "physics.json: $.layers[0].colour: unknown field")]
    [InlineData("{ \"ignore\": [ [\"Default\", \"Nope\"] ] }", "physics.json: $.ignore[0][1]: no layer is named 'Nope'")]
    [InlineData("{ \"ignore\": [ [\"Default\"] ] }", "physics.json: $.ignore[0]: expected a pair")]
    public void A_broken_settings_file_fails_when_the_world_is_made_naming_the_place(string json, string message)
    {
        var e = Assert.Throws<ContentException>(() => HostWith(json));
        // Only the start is compared, so a message may carry further detail after the expected
        // text.
        Assert.StartsWith(message, e.Message);
    }
}
