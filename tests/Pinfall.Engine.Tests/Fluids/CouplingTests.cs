using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Fluids;

/// <summary>The liquid against the rigid world: fast drops, bars of every outline, moving bars, pushed bodies.</summary>
public sealed class CouplingTests : IDisposable
{
    private readonly FluidScene scene = new();

    public void Dispose() => scene.Dispose();

    public enum Outline { Box, Capsule, Polygon, Edge, RoundedBox }

    /// <summary>A bar 3 long and 0.15 thick whose top is at y 0, on the Pin layer, as <paramref name="outline"/>.</summary>
    private GameObject Bar(Outline outline, RigidbodyType2D type)
    {
        scene.World.MakeCurrent();
        var go = new GameObject("Bar") { layer = scene.Layer("Pin") };
        go.transform.position = new Vector2(0f, -0.075f);
        switch (outline)
        {
            case Outline.Box:
                go.AddComponent<BoxCollider2D>().size = new Vector2(3f, 0.15f);
                break;
            case Outline.RoundedBox:
                BoxCollider2D rounded = go.AddComponent<BoxCollider2D>();
                rounded.size = new Vector2(2.9f, 0.05f);
                rounded.edgeRadius = 0.05f;
                break;
            case Outline.Capsule:
                CapsuleCollider2D capsule = go.AddComponent<CapsuleCollider2D>();
                capsule.size = new Vector2(3f, 0.15f);
                capsule.direction = CapsuleDirection2D.Horizontal;
                break;
            case Outline.Polygon:
                // A long, thin, slanted sliver, split in convex pieces.
                go.AddComponent<PolygonCollider2D>().points = [new(-1.5f, -0.075f), new(0f, -0.06f), new(1.5f, -0.075f), new(1.5f, 0.075f), new(0f, 0.06f), new(-1.5f, 0.075f)];
                break;
            default:
                go.transform.position = Vector2.Zero;
                go.AddComponent<EdgeCollider2D>().points = [new(-1.5f, 0f), new(1.5f, 0f)];
                break;
        }
        if (type != RigidbodyType2D.Static) go.AddComponent<Rigidbody2D>().bodyType = type;
        return go;
    }

    public static TheoryData<Outline, RigidbodyType2D> Bars => new()
    {
        { Outline.Box, RigidbodyType2D.Kinematic },
        { Outline.Box, RigidbodyType2D.Static },
        { Outline.RoundedBox, RigidbodyType2D.Kinematic },
        { Outline.Capsule, RigidbodyType2D.Kinematic },
        { Outline.Polygon, RigidbodyType2D.Static },
        { Outline.Edge, RigidbodyType2D.Static },
        { Outline.Edge, RigidbodyType2D.Kinematic },
    };

    [Theory]
    [MemberData(nameof(Bars))]
    public void A_pour_falling_ten_units_onto_a_thin_bar_stays_on_it(Outline outline, RigidbodyType2D type)
    {
        // A cup whose floor is the bar, with nothing beneath it; the water lands at about 14 units a second.
        Bar(outline, type);
        scene.Wall("Left", new Vector2(-1.6f, 6f), new Vector2(0.2f, 12.2f));
        scene.Wall("Right", new Vector2(1.6f, 6f), new Vector2(0.2f, 12.2f));
        FluidSpawner pool = scene.Pool("water", new Vector2(0f, 10.4f), new Vector2(1.2f, 0.6f), 120, 0.06f);
        // Undamped, as fast as a level can drop it.
        pool.drag = 0f;
        float fastest = 0f;
        for (int frame = 0; frame < 150; frame++)
        {
            scene.Host.RunFrame();
            fastest = Math.Max(fastest, FluidScene.TopSpeed(pool));
            Assert.All(FluidScene.Positions(pool), p => Assert.True(p.Y > 0f, $"a particle at {p} is in or through the bar"));
        }

        Assert.True(fastest > 13f, $"the drops only reached {fastest} units a second");
        Assert.Equal(120, pool.liveCount);
        Assert.All(FluidScene.Positions(pool), p => Assert.InRange(p.X, -1.5f, 1.5f));
    }

    [Fact]
    public void A_bar_jumping_a_fifth_of_a_unit_a_step_through_a_pool_pushes_the_water_ahead_and_leaves_none_inside()
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(3f, 2f));
        FluidSpawner pool = scene.Pool("water", new Vector2(0f, 0.4f), new Vector2(2.8f, 0.8f), 200, 0.06f);
        scene.Host.RunSeconds(2);
        // It comes in through the left wall, crosses the pool just under the surface and leaves through the right one.
        Rigidbody2D bar = scene.Pin(new Vector2(-2f, 0.45f), 0.3f);
        bar.transform.localScale = new Vector2(1f, 0.75f); // 0.15 thick
        var slider = bar.gameObject.AddComponent<Slider>();
        slider.step = new Vector2(0.2f, 0f);
        slider.steps = 20;
        var before = FluidScene.Positions(pool);

        for (int frame = 0; frame < 60; frame++)
        {
            scene.Host.RunFrame();
            Vector2 at = bar.transform.position;
            Assert.All(FluidScene.Positions(pool), p =>
                Assert.False(Math.Abs(p.X - at.X) < 0.15f && Math.Abs(p.Y - at.Y) < 0.075f, $"a particle at {p} is inside the bar at {at}"));
        }

        Assert.Equal(200, pool.liveCount);
        // Water was carried along: something near the far wall now stands higher than any did before.
        Assert.True(FluidScene.Positions(pool).Where(p => p.X > 1f).Max(p => p.Y) > before.Where(p => p.X > 1f).Max(p => p.Y) + 0.05f);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void A_fast_pour_onto_a_thin_bar_shuttling_a_fifth_of_a_unit_a_step_never_ends_a_particle_inside_it(int seed, bool crate)
    {
        // Water dropped ten units lands at about 14 units a second on a bar 0.15 thick that code moves
        // 0.2 to and fro at every step; a crate falling with it presses particles against the bar.
        using var run = new FluidScene(seed);
        run.Chamber(new Vector2(0f, 1f), new Vector2(3f, 2f), wallHeight: 11.5f);
        Rigidbody2D bar = run.Pin(new Vector2(0f, 1.5f), 1.2f);
        bar.transform.localScale = new Vector2(1f, 0.75f);
        var shuttle = bar.gameObject.AddComponent<Shuttle>();
        shuttle.step = new Vector2(0.2f, 0f);
        shuttle.steps = 4;
        if (crate)
        {
            run.World.MakeCurrent();
            var box = new GameObject("Crate");
            box.transform.position = new Vector2(0.1f * seed, 10.9f);
            box.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f);
            box.AddComponent<Rigidbody2D>().mass = 0.1f;
        }
        FluidSpawner pool = run.Pool("water", new Vector2(0f, 10f), new Vector2(1f, 1f), 200, 0.06f);
        pool.drag = 0f;
        float fastest = 0f;
        for (int frame = 0; frame < 120; frame++)
        {
            run.Host.RunFrame();
            fastest = Math.Max(fastest, FluidScene.TopSpeed(pool));
            Vector2 at = bar.transform.position;
            Assert.All(FluidScene.Positions(pool), p =>
            {
                // In the bar by more than half a radius, or in the chamber's walls or floor.
                Assert.False(Math.Abs(p.X - at.X) < 0.63f && Math.Abs(p.Y - at.Y) < 0.105f, $"frame {frame}: a particle at {p} is inside the bar at {at}");
                Assert.True(p.Y > 0.03f && Math.Abs(p.X) < 1.47f, $"frame {frame}: a particle at {p} is in the chamber's wall");
            });
        }

        Assert.True(fastest > 13f, $"the drops only reached {fastest} units a second");
        Assert.Equal(200, pool.liveCount);
    }

    /// <summary>Moves its object to and fro by a fixed step at each physics step, turning back every so many steps.</summary>
    private sealed class Shuttle : Behaviour
    {
        public Vector2 step;
        public int steps;
        private int done;

        protected internal override void FixedUpdate()
        {
            // Centred on where it starts: half a run one way, then whole runs back and forth.
            int phase = (done++ + steps / 2) / steps;
            transform.position += phase % 2 == 0 ? step : -step;
        }
    }

    /// <summary>Moves its object by a fixed step at each physics step, as code moving a pin does.</summary>
    private sealed class Slider : Behaviour
    {
        public Vector2 step;
        public int steps;

        protected internal override void FixedUpdate()
        {
            if (steps-- > 0) transform.position += step;
        }
    }

    [Fact]
    public void A_flood_released_beside_a_box_on_the_floor_pushes_it_along()
    {
        scene.Chamber(new Vector2(0f, 1f), new Vector2(6f, 2f));
        GameObject box = Crate(new Vector2(0.5f, 0.2f), new Vector2(0.4f, 0.4f), mass: 0.4f);
        FluidSpawner flood = scene.Pool("water", new Vector2(-2.3f, 0.8f), new Vector2(1.3f, 1.6f), 400, 0.06f);
        scene.Host.RunSeconds(2.5);

        Assert.True(box.transform.position.X > 0.8f, $"the box only got to {box.transform.position.X}");
        Assert.Equal(400, flood.liveCount);
    }

    [Fact]
    public void A_light_box_dropped_into_a_pool_floats_and_a_heavy_one_sinks()
    {
        scene.Chamber(new Vector2(0f, 1.5f), new Vector2(1.6f, 3f));
        scene.Chamber(new Vector2(3f, 1.5f), new Vector2(1.6f, 3f));
        FluidSpawner left = scene.Pool("water", new Vector2(0f, 0.6f), new Vector2(1.5f, 1.2f), 250, 0.06f);
        scene.Pool("water", new Vector2(3f, 0.6f), new Vector2(1.5f, 1.2f), 250, 0.06f);
        scene.Host.RunSeconds(2);
        float surface = FluidScene.Positions(left).Max(p => p.Y);
        GameObject light = Crate(new Vector2(0f, 2.2f), new Vector2(0.5f, 0.2f), mass: 0.04f);
        GameObject heavy = Crate(new Vector2(3f, 2.2f), new Vector2(0.5f, 0.2f), mass: 2f);
        scene.Host.RunSeconds(3);

        Assert.True(light.transform.position.Y > surface - 0.2f, $"the light box is at {light.transform.position.Y}, the surface at {surface}");
        Assert.True(heavy.transform.position.Y < 0.3f, $"the heavy box is at {heavy.transform.position.Y}");
    }

    private GameObject Crate(Vector2 at, Vector2 size, float mass)
    {
        scene.World.MakeCurrent();
        var go = new GameObject("Crate");
        go.transform.position = at;
        go.AddComponent<BoxCollider2D>().size = size;
        go.AddComponent<Rigidbody2D>().mass = mass;
        return go;
    }

    [Fact]
    public void Layers_the_settings_keep_apart_let_the_liquid_through()
    {
        scene.World.Physics.IgnoreLayerCollision(scene.Layer("Fluid"), scene.Layer("Pin"));
        Bar(Outline.Box, RigidbodyType2D.Kinematic);
        scene.Wall("Basin", new Vector2(0f, -2f), new Vector2(4f, 0.2f));
        FluidSpawner pool = scene.Pool("water", new Vector2(0f, 0.6f), new Vector2(1f, 0.4f), 40);
        scene.Host.RunSeconds(1.5);

        Assert.All(FluidScene.Positions(pool), p => Assert.True(p.Y < -1.5f, $"a particle at {p} met the bar"));
    }

    [Fact]
    public void Two_colliders_told_to_ignore_each_other_do_not_meet()
    {
        Bar(Outline.Box, RigidbodyType2D.Static);
        Collider2D bar = scene.World.FindObjectsOfType<BoxCollider2D>().Single();
        scene.Wall("Basin", new Vector2(0f, -2f), new Vector2(4f, 0.2f));
        FluidSpawner pool = scene.Pool("water", new Vector2(0f, 0.6f), new Vector2(1f, 0.4f), 40);
        scene.Host.RunFrame();
        foreach (GameObject p in FluidScene.Particles(pool)) scene.World.Physics.IgnoreCollision(p.GetComponent<CircleCollider2D>()!, bar);
        scene.Host.RunSeconds(1.5);

        Assert.All(FluidScene.Positions(pool), p => Assert.True(p.Y < -1.5f, $"a particle at {p} met the bar"));
    }
}
