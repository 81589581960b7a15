using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pinfall.Tools.Bench;

/// <summary>
/// The same box and particles as bare Aether bodies, one dynamic disc per particle: the way the game's
/// liquids were made before they had a solver of their own, kept as what that solver is measured against.
/// </summary>
public sealed class RawFluidBox
{
    private readonly World world;

    public RawFluidBox(FluidBox twin)
    {
        world = new World(new AVector2(0f, -9.81f));
        float side = twin.Side, wall = FluidBox.Wall;
        float half = side / 2f + wall / 2f, length = side + 2f * wall;
        Body walls = world.CreateBody(new AVector2(twin.Center.X, twin.Center.Y), 0f, twin.Spin != 0f ? BodyType.Kinematic : BodyType.Static);
        walls.CreateRectangle(length, wall, 1f, new AVector2(0f, -half));
        walls.CreateRectangle(length, wall, 1f, new AVector2(0f, half));
        walls.CreateRectangle(wall, length, 1f, new AVector2(-half, 0f));
        walls.CreateRectangle(wall, length, 1f, new AVector2(half, 0f));
        if (twin.Spin != 0f) walls.AngularVelocity = twin.Spin * MathF.PI / 180f;

        var s = twin.Spawner;
        float radius = s.worldParticleRadius;
        float density = s.particleMass / (MathF.PI * radius * radius);
        foreach (var p in twin.ParticlePositions())
        {
            Body body = world.CreateBody(new AVector2(p.X, p.Y), 0f, BodyType.Dynamic);
            body.LinearDamping = s.drag;
            body.FixedRotation = true;
            Fixture f = body.CreateCircle(radius, density);
            f.Friction = s.friction;
            f.Restitution = s.bounciness;
        }
    }

    public int BodyCount => world.BodyList.Count - 1;

    public void Step(float dt) => world.Step(dt);
}
