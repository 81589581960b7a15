using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pinfall.Tools.Bench;

/// <summary>The same box and particles as bare Aether bodies: what the engine's bookkeeping is measured against.</summary>
public sealed class RawFluidBox
{
    private readonly World world;

    public RawFluidBox(FluidBox twin)
    {
        world = new World(new AVector2(0f, -9.81f));
        float w = FluidBox.Width, wall = FluidBox.Wall, h = twin.Height;
        Body walls = world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        walls.CreateRectangle(w + 2 * wall, wall, 1f, new AVector2(0, -wall / 2));
        walls.CreateRectangle(w + 2 * wall, wall, 1f, new AVector2(0, h + wall / 2));
        walls.CreateRectangle(wall, h, 1f, new AVector2(-w / 2 - wall / 2, h / 2));
        walls.CreateRectangle(wall, h, 1f, new AVector2(w / 2 + wall / 2, h / 2));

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

    /// <summary>Dynamic bodies not asleep: a settled pool should sleep alike on both sides.</summary>
    public int AwakeCount
    {
        get
        {
            int n = 0;
            foreach (Body b in world.BodyList)
                if (b.BodyType == BodyType.Dynamic && b.Awake) n++;
            return n;
        }
    }

    public void Step(float dt) => world.Step(dt);
}
