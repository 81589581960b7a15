/*
 * Checks copying of live objects, placement of templates under a parent, and which objects outlive
 * a scene change. The GameHost field is set before each test body, and objects made with a plain
 * constructor end up in its world, as the Roots check at the end shows. The copying test relies on
 * Rock, whose fields cover plain values, private state, references inside and outside the copied
 * tree, and collections.
 */
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Scene;

public sealed class InstantiateTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Rock : Behaviour
    {
        public int index;
        public Transform? core;
        public GameObject? outside;
        public Rock? partner;
        public int[] history = Array.Empty<int>();
        public List<Transform> parts = new();
        /// <summary>
        /// It starts at -1 so that a copy whose Awake ran before its values were filled in, or not
        /// at all, can be told from a good one.
        /// </summary>
        public int awakeIndexSeen = -1;
        /// <summary>
        /// Private, so a copy that only carried over public fields would lose it.
        /// </summary>
        private int secret;

        public int Secret { get => secret; set => secret = value; }

        protected internal override void Awake() => awakeIndexSeen = index;
    }

    [Fact]
    public void A_copy_of_a_live_object_keeps_current_values_and_points_inside_itself()
    {
        var ground = new GameObject("ground");
        var original = new GameObject("rock") { tag = "Rock", layer = 9 };
        original.transform.position = new Vector2(1, 2);
        var core = original.CreateChild("core");
        // The child is hidden so that the copy can show it keeps each object's own active flag.
        core.SetActive(false);
        var rock = original.AddComponent<Rock>();
        rock.index = 7;
        rock.Secret = 42;
        rock.core = core.transform;
        rock.outside = ground;
        // A reference to itself: the copy's partner must be the copy, not the original.
        rock.partner = rock;
        rock.history = new[] { 1, 2 };
        rock.parts.Add(core.transform);

        GameObject copy = EngineObject.Instantiate(original, new Vector2(4, 0), 0f);
        var copied = copy.GetComponent<Rock>()!;

        Assert.Equal(("rock", "Rock", 9), (copy.name, copy.tag, copy.layer));
        // The position passed to Instantiate replaces the original's (1, 2).
        Assert.Equal(new Vector2(4, 0), copy.transform.position);
        Assert.Equal(7, copied.index);
        Assert.Equal(42, copied.Secret);
        Assert.Equal(7, copied.awakeIndexSeen); // Awake saw the copied values
        // References into the copied tree are redirected to the matching object of the copy.
        Assert.Same(copy.transform.Find("core"), copied.core);
        Assert.False(copied.core!.gameObject.activeSelf);
        Assert.Same(ground, copied.outside); // outside the copied tree: shared
        Assert.Same(copied, copied.partner);
        // The array must be a new one with equal contents; sharing it would let the write below
        // change the original.
        Assert.NotSame(rock.history, copied.history);
        Assert.Equal(new[] { 1, 2 }, copied.history);
        // Redirection reaches into lists as well: the single entry is the copy's own core.
        Assert.Same(copied.core, Assert.Single(copied.parts));

        copied.history[0] = 99;
        Assert.Equal(1, rock.history[0]);
    }

    [Fact]
    public void Instantiating_under_a_parent_keeps_local_placement_unless_a_world_position_is_given()
    {
        var parent = new GameObject("level");
        parent.transform.position = new Vector2(10, 0);
        // The last part of the path, "Dot", becomes the name of the object made from it.
        var template = Pinfall.Engine.Content.Template.FromCode("Templates/Dot", root => root.transform.localPosition = new Vector2(1, 1));

        GameObject local = host.World.Instantiate(template, parent.transform);
        GameObject placed = host.World.Instantiate(template, new Vector2(1, 1), 0f, parent.transform);

        // Without a position the template's (1, 1) stays local, so the parent at (10, 0) moves it
        // to (11, 1).
        Assert.Equal(new Vector2(11, 1), local.transform.position);
        // A given position is in world space and wins over both the template's placement and the
        // parent's offset.
        Assert.Equal(new Vector2(1, 1), placed.transform.position);
        Assert.Equal("Dot", local.name);
    }

    [Fact]
    public void Loading_a_scene_keeps_only_what_was_kept_for_the_whole_run()
    {
        var service = new GameObject("sound manager");
        EngineObject.DontDestroyOnLoad(service);
        var leftover = new GameObject("old level");
        // No frame runs after this call, so the old scene's objects must be destroyed by the time
        // it returns.
        host.World.LoadScene(Pinfall.Engine.Content.Template.FromCode("Scenes/Next", _ => { }));
        Assert.False(service.IsDestroyed);
        Assert.True(leftover.IsDestroyed);
        // The order matters as well: the kept root stays ahead of the new scene's root.
        Assert.Equal(new[] { "sound manager", "Next" }, host.World.Roots.Select(r => r.name));
    }
}
