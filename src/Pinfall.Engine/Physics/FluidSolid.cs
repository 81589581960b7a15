using System.Numerics;

namespace Pinfall.Engine.Physics;

/// <summary>The outline of a gathered fixture, in its body's own space.</summary>
internal enum SolidKind : byte
{
    /// <summary>A disc: centre <see cref="FluidSolid.A"/>, radius <see cref="FluidSolid.Radius"/>.</summary>
    Circle,

    /// <summary>A convex outline (counter-clockwise) grown by the skin <see cref="FluidSolid.Radius"/>.</summary>
    Polygon,

    /// <summary>A segment from <see cref="FluidSolid.A"/> to <see cref="FluidSolid.B"/>, solid from both sides.</summary>
    Edge,
}

/// <summary>
/// One fixture near the liquid, as the fluid solver sees it during a step: its outline in its body's
/// space, where its body stood at the end of the previous step and where it stands now (so a particle
/// can be swept against the fixture's motion), and whether it pushes back.
/// </summary>
internal struct FluidSolid
{
    public SolidKind Kind;

    /// <summary>A trigger: particles report touching it and pass through.</summary>
    public bool Trigger;

    /// <summary>The body is dynamic: particles pushed out of it push it back.</summary>
    public bool Dynamic;

    /// <summary>The pose moved during the step (or the fixture is new there).</summary>
    public bool Moved;

    public Collider2D Collider;

    /// <summary>Index of the body among the step's bodies, for the pushes.</summary>
    public int Body;

    public Vector2 A;
    public Vector2 B;

    /// <summary>A circle's radius; a polygon's or an edge's rounding skin.</summary>
    public float Radius;

    /// <summary>A polygon's corners and outward normals in <see cref="FluidSolidSet.Vertices"/> and <see cref="FluidSolidSet.Normals"/>.</summary>
    public int VertexStart;
    public int VertexCount;

    /// <summary>The body's pose at the end of the previous step, and now.</summary>
    public SolidPose Pose0;
    public SolidPose Pose1;

    /// <summary>The furthest any point of the outline moved over the step.</summary>
    public float Motion;

    /// <summary>World box of the outline (skin included) over both poses.</summary>
    public Vector2 Min;
    public Vector2 Max;
}

/// <summary>
/// The fixtures gathered for one fluid step, each once however many pools found it, with the bodies
/// they ride on and the pushes those bodies take from the liquid. Reused from step to step.
/// </summary>
internal sealed class FluidSolidSet
{
    public FluidSolid[] Items = new FluidSolid[16];
    public int Count;

    public Vector2[] Vertices = new Vector2[64];
    public Vector2[] Normals = new Vector2[64];
    public int VertexCount;

    /// <summary>The bodies of the gathered fixtures; <see cref="FluidSolid.Body"/> indexes them.</summary>
    internal BodyHost[] Bodies = new BodyHost[16];
    public int BodyCount;

    /// <summary>Each body's centre of mass, world linear impulse and angular impulse taken this step.</summary>
    public Vector2[] Centers = new Vector2[16];
    public Vector2[] Impulses = new Vector2[16];
    public float[] AngularImpulses = new float[16];

    /// <summary>Each body's mass (0: it takes no pushes) and its turning inertia about its centre of mass.</summary>
    public float[] Masses = new float[16];
    public float[] Inertias = new float[16];

    /// <summary>The mass of the particles that pushed each body this step, and their turning inertia about its centre.</summary>
    public float[] LiquidMasses = new float[16];
    public float[] LiquidInertias = new float[16];

    /// <summary>Bumped for every step, so colliders and bodies know whether they were gathered already.</summary>
    public int Stamp;

    public void Clear()
    {
        Array.Clear(Items, 0, Count);
        Array.Clear(Bodies, 0, BodyCount);
        Count = 0;
        VertexCount = 0;
        BodyCount = 0;
        Stamp++;
    }

    public ref FluidSolid Add()
    {
        if (Count == Items.Length) Array.Resize(ref Items, Count * 2);
        return ref Items[Count++];
    }

    public int AddVertex(Vector2 vertex, Vector2 normal)
    {
        if (VertexCount == Vertices.Length)
        {
            Array.Resize(ref Vertices, VertexCount * 2);
            Array.Resize(ref Normals, VertexCount * 2);
        }
        Vertices[VertexCount] = vertex;
        Normals[VertexCount] = normal;
        return VertexCount++;
    }

    internal int AddBody(BodyHost host)
    {
        if (BodyCount == Bodies.Length)
        {
            int size = BodyCount * 2;
            Array.Resize(ref Bodies, size);
            Array.Resize(ref Centers, size);
            Array.Resize(ref Impulses, size);
            Array.Resize(ref AngularImpulses, size);
            Array.Resize(ref Masses, size);
            Array.Resize(ref Inertias, size);
            Array.Resize(ref LiquidMasses, size);
            Array.Resize(ref LiquidInertias, size);
        }
        Bodies[BodyCount] = host;
        Impulses[BodyCount] = Vector2.Zero;
        AngularImpulses[BodyCount] = 0f;
        LiquidMasses[BodyCount] = 0f;
        LiquidInertias[BodyCount] = 0f;
        return BodyCount++;
    }
}
