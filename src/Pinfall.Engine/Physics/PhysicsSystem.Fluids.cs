using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Pinfall.Engine.Physics;

// What the fluid solver asks of the rigid world: the fixtures near a pool, as plain outlines with the
// motion of their bodies over the step, and the pushes the liquid gives back to dynamic bodies.
public sealed partial class PhysicsSystem
{
    private IParticleWorld? particles;
    private QueryReportFixtureDelegate? solidCallback;
    private FluidSolidSet? gathering;
    private List<int>? gatheredFor;
    private int gatherMark;

    /// <summary>The world's liquids, stepped inside each physics step and seen by the queries.</summary>
    internal void AttachParticles(IParticleWorld world) => particles = world;

    /// <summary>
    /// Adds every fixture whose box meets the box from <paramref name="min"/> to <paramref name="max"/>
    /// to <paramref name="set"/> (once a step, however many pools ask) and its index to
    /// <paramref name="into"/>: one query of the library's tree.
    /// </summary>
    internal void GatherSolids(Vector2 min, Vector2 max, FluidSolidSet set, List<int> into)
    {
        solidCallback ??= OnSolidCandidate;
        gathering = set;
        gatheredFor = into;
        gatherMark++;
        var box = new AABB(min.ToAether(), max.ToAether());
        try
        {
            aether.QueryAABB(solidCallback, ref box);
        }
        finally
        {
            gathering = null;
            gatheredFor = null;
        }
    }

    private bool OnSolidCandidate(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || c.host is null || c.fluidMark == gatherMark) return true;
        FluidSolidSet set = gathering!;
        c.fluidMark = gatherMark;
        if (c.fluidStamp != set.Stamp)
        {
            c.fluidStamp = set.Stamp;
            c.fluidFirst = set.Count;
            AddSolids(c, set);
            c.fluidCount = set.Count - c.fluidFirst;
        }
        for (int k = 0; k < c.fluidCount; k++) gatheredFor!.Add(c.fluidFirst + k);
        return true;
    }

    private static void AddSolids(Collider2D c, FluidSolidSet set)
    {
        BodyHost host = c.host!;
        int bodyIndex = BodyIndex(host, set);
        Body body = host.Body;
        SolidPose pose1 = PoseOf(body), pose0 = host.FluidPose0;
        bool dynamic = body.BodyType == BodyType.Dynamic;
        bool moved = pose0 != pose1;
        foreach (Fixture f in c.fixtures)
        {
            ref FluidSolid s = ref set.Add();
            s.Collider = c;
            s.Body = bodyIndex;
            s.Trigger = f.IsSensor;
            s.Dynamic = dynamic && !f.IsSensor;
            s.Moved = moved;
            s.Pose0 = pose0;
            s.Pose1 = pose1;
            switch (f.Shape)
            {
                case CircleShape circle:
                    s.Kind = SolidKind.Circle;
                    s.A = circle.Position.ToNumerics();
                    s.Radius = circle.Radius;
                    s.VertexCount = 0;
                    Bound(ref s, s.A, s.A);
                    break;
                case EdgeShape edge:
                    s.Kind = SolidKind.Edge;
                    s.A = edge.Vertex1.ToNumerics();
                    s.B = edge.Vertex2.ToNumerics();
                    s.Radius = edge.Radius;
                    s.VertexCount = 0;
                    Bound(ref s, s.A, s.B);
                    break;
                case PolygonShape polygon:
                    s.Kind = SolidKind.Polygon;
                    s.Radius = polygon.Radius;
                    s.VertexStart = set.VertexCount;
                    s.VertexCount = polygon.Vertices.Count;
                    for (int i = 0; i < polygon.Vertices.Count; i++)
                        set.AddVertex(polygon.Vertices[i].ToNumerics(), polygon.Normals[i].ToNumerics());
                    s.Min = new Vector2(float.MaxValue);
                    s.Max = new Vector2(float.MinValue);
                    for (int i = 0; i < s.VertexCount; i++)
                    {
                        Vector2 v = set.Vertices[s.VertexStart + i];
                        Widen(ref s, s.Pose0.ToWorld(v));
                        Widen(ref s, s.Pose1.ToWorld(v));
                    }
                    s.Min -= new Vector2(s.Radius);
                    s.Max += new Vector2(s.Radius);
                    break;
                default:
                    // No other outline is made by the colliders; a stray one is left out.
                    set.Count--;
                    continue;
            }
            s.Motion = moved ? MotionOf(in s, set) : 0f;
        }
    }

    /// <summary>
    /// How far a point of the outline can have moved between the two poses: the origin's move plus
    /// the chord the furthest point swept in turning.
    /// </summary>
    private static float MotionOf(in FluidSolid s, FluidSolidSet set)
    {
        float reach = s.Kind switch
        {
            SolidKind.Circle => s.A.Length(),
            SolidKind.Edge => MathF.Max(s.A.Length(), s.B.Length()),
            _ => 0f,
        };
        for (int i = 0; i < s.VertexCount; i++) reach = MathF.Max(reach, set.Vertices[s.VertexStart + i].Length());
        reach += s.Radius;
        float dc = s.Pose1.Cos - s.Pose0.Cos, ds = s.Pose1.Sin - s.Pose0.Sin;
        return Vector2.Distance(s.Pose0.Origin, s.Pose1.Origin) + reach * MathF.Sqrt(dc * dc + ds * ds);
    }

    private static void Bound(ref FluidSolid s, Vector2 a, Vector2 b)
    {
        s.Min = new Vector2(float.MaxValue);
        s.Max = new Vector2(float.MinValue);
        Widen(ref s, s.Pose0.ToWorld(a));
        Widen(ref s, s.Pose0.ToWorld(b));
        Widen(ref s, s.Pose1.ToWorld(a));
        Widen(ref s, s.Pose1.ToWorld(b));
        s.Min -= new Vector2(s.Radius);
        s.Max += new Vector2(s.Radius);
    }

    private static void Widen(ref FluidSolid s, Vector2 p)
    {
        s.Min = Vector2.Min(s.Min, p);
        s.Max = Vector2.Max(s.Max, p);
    }

    /// <summary>
    /// The body's place among the step's bodies. Its pose at the end of the previous step is the one
    /// recorded then when the liquid saw it then; a body the liquid did not see last step starts from
    /// where it stands, so a fixture that appears near a pool is not swept in from afar.
    /// </summary>
    private static int BodyIndex(BodyHost host, FluidSolidSet set)
    {
        if (host.FluidStamp == set.Stamp) return host.FluidIndex;
        Body body = host.Body;
        SolidPose now = PoseOf(body);
        host.FluidPose0 = host.FluidStamp == set.Stamp - 1 ? host.FluidPose1 : now;
        host.FluidPose1 = now;
        host.FluidStamp = set.Stamp;
        host.FluidIndex = set.AddBody(host);
        int i = host.FluidIndex;
        set.Centers[i] = body.WorldCenter.ToNumerics();
        set.Masses[i] = body.BodyType == BodyType.Dynamic ? body.Mass : 0f;
        // The library's inertia is about the body's origin; the pushes turn it about its centre of mass.
        set.Inertias[i] = body.BodyType == BodyType.Dynamic && !body.FixedRotation
            ? MathF.Max(body.Inertia - body.Mass * body.LocalCenter.LengthSquared(), 0f) : 0f;
        return i;
    }

    private static SolidPose PoseOf(Body body)
    {
        body.GetTransform(out ATransform xf);
        return new SolidPose(xf.p.ToNumerics(), xf.q.R, xf.q.i);
    }

    /// <summary>Hands the pushes the liquid gave this step to the dynamic bodies it touched.</summary>
    internal static void ApplyFluidPushes(FluidSolidSet set)
    {
        for (int i = 0; i < set.BodyCount; i++)
        {
            Vector2 impulse = set.Impulses[i];
            float angular = set.AngularImpulses[i];
            if (impulse == Vector2.Zero && angular == 0f) continue;
            Body body = set.Bodies[i].Body;
            if (body.BodyType != BodyType.Dynamic) continue;
            body.ApplyLinearImpulse(impulse.ToAether());
            if (angular != 0f) body.ApplyAngularImpulse(angular);
        }
    }

    /// <summary>The layer matrix and the ignored pairs for a particle's collider and another collider.</summary>
    internal bool ShouldCollide(Collider2D a, Collider2D b)
    {
        if ((masks[a.layerCached] & (1 << b.layerCached)) == 0) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b));
    }

    /// <summary>Whether any pair of colliders was told to ignore each other.</summary>
    internal bool HasIgnoredPairs => ignoredPairs.Count > 0;

    /// <summary>Layers colliding with <paramref name="layer"/>, as a bit mask.</summary>
    internal int MaskOf(int layer) => masks[layer];
}
