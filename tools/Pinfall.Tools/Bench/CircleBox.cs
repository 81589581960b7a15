/*
 * Builds the same pile of discs in two physics worlds so that their step times can be compared.
 * The constructor lays out walls and discs once and creates each in both worlds from the same
 * numbers, keeping place, size and mass equal. Afterwards the caller steps the engine world
 * through Engine and the bare one through StepRaw, each separately.
 */
using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pinfall.Tools.Bench;

/// <summary>
/// A pile of rigid discs in a closed box, built twice: as engine objects (a Rigidbody2D and a
/// CircleCollider2D each) and as bare Aether bodies at the same places, to measure what the engine's
/// physics layer adds to the library's own step.
/// </summary>
public sealed class CircleBox
{
    private readonly World raw;

    public CircleBox(int count, float radius, int seed)
    {
        float side = FluidBox.SideFor(count, radius), wall = FluidBox.Wall;
        // Wall centres sit half a thickness outside the inner side, and each wall is two
        // thicknesses longer, so the corners are closed.
        float half = side / 2f + wall / 2f, length = side + 2f * wall;
        Engine = new GameWorld(new WorldOptions { Seed = seed });
        // The objects below are constructed without naming a world, so this one has to be current
        // first.
        Engine.MakeCurrent();
        raw = new World(new AVector2(0f, -9.81f));
        Body walls = raw.CreateBody(new AVector2(0f, side / 2f), 0f, BodyType.Static);
        foreach ((Vector2 at, Vector2 size) in new[]
        {
            (new Vector2(0f, -half), new Vector2(length, wall)), (new Vector2(0f, half), new Vector2(length, wall)),
            (new Vector2(-half, 0f), new Vector2(wall, length)), (new Vector2(half, 0f), new Vector2(wall, length)),
        })
        {
            var go = new GameObject("Wall");
            // The raw fixtures are offsets from a body already at the box's centre, whereas these
            // objects need that height added.
            go.transform.position = at + new Vector2(0f, side / 2f);
            go.AddComponent<BoxCollider2D>().size = size;
            walls.CreateRectangle(size.X, size.Y, 1f, new AVector2(at.X, at.Y));
        }

        var random = new Random(seed);
        // For 1000 discs of radius 0.08 the side is about 7.33, giving 40 columns and 25 rows.
        int columns = Math.Max(1, (int)((side - 2f * radius) / (2.2f * radius)));
        for (int i = 0; i < count; i++)
        {
            // Discs are spaced 2.2 radii apart. The seeded sideways jitter, under 0.01, keeps
            // columns from stacking exactly and is the same on every run with that seed.
            var p = new Vector2(-side / 2f + radius * 1.1f + (i % columns) * 2.2f * radius + (float)random.NextDouble() * 0.01f,
                radius * 1.1f + (i / columns) * 2.2f * radius);
            var go = new GameObject("Disc");
            go.transform.position = p;
            Rigidbody2D rb = go.AddComponent<Rigidbody2D>();
            rb.mass = 0.02f;
            rb.freezeRotation = true;
            go.AddComponent<CircleCollider2D>().radius = radius;
            Body body = raw.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Dynamic);
            body.FixedRotation = true;
            // Aether takes a density, so the mass of 0.02 is divided by the disc's area to match
            // the Rigidbody2D.
            body.CreateCircle(radius, 0.02f / (MathF.PI * radius * radius));
        }
        // Steps the engine world only; the raw world has not moved yet when the constructor
        // returns.
        Engine.Step(FluidBox.Step);
    }

    public GameWorld Engine { get; }

    public void StepRaw(float dt) => raw.Step(dt);
}
