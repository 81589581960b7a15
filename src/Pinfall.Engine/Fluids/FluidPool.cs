using System.Numerics;

namespace Pinfall.Engine.Fluids;

/// <summary>
/// One spawner's liquid inside the solver: the settings read from the spawner every step, the smoothing
/// kernel made from its particle size, and whether it has come to rest.
/// </summary>
internal sealed class FluidPool
{
    /// <summary>The smoothing reach in particle radii: the first two rings of a packed liquid.</summary>
    public const float KernelReach = 4f;

    /// <summary>
    /// Softening of the density constraint, as a share of a packed particle's own stiffness: keeps a
    /// particle with few neighbours from being thrown about.
    /// </summary>
    private const float Relaxation = 0.3f;

    public FluidPool(FluidSpawner spawner, int index)
    {
        Spawner = spawner;
        Index = index;
    }

    public readonly FluidSpawner Spawner;
    public readonly int Index;

    // ---- settings, refreshed each step ----

    public float Radius;
    public float Mass;
    public Vector2 Gravity;
    public float Viscosity;
    public float DragFactor;
    public float Friction;
    public float Bounciness;

    // ---- the kernel, remade when the radius changes ----

    /// <summary>Smoothing reach and its square.</summary>
    public float H, H2;

    /// <summary>Coefficients of the 2D poly6 kernel and of the spiky kernel's gradient.</summary>
    public float Poly6, Spiky;

    /// <summary>The kernel at distance 0: a particle's own share of its density.</summary>
    public float SelfDensity;

    public float InvRestDensity;
    public float Epsilon;

    // ---- state ----

    /// <summary>Particles of this pool in play.</summary>
    public int Count;

    /// <summary>At rest: its particles keep still and cost nothing until something disturbs them.</summary>
    public bool Asleep;

    /// <summary>Steps in a row every particle moved slower than the rest speed.</summary>
    public int CalmSteps;

    /// <summary>Something happened to the pool that must wake it at the next step.</summary>
    public bool Disturbed;

    /// <summary>The box around its particles at the end of the last step.</summary>
    public Vector2 Min, Max;

    /// <summary>The fastest particle's speed at the end of the last step.</summary>
    public float TopSpeed;

    /// <summary>The gathered fixtures near the pool this step, as indices into the step's solids.</summary>
    public readonly List<int> Solids = new();

    /// <summary>The spawner's transform, under which the particles sit, and the map from the world into it.</summary>
    public Transform? Parent;
    public Matrix3x2 ToParent;

    /// <summary>What the fixtures near the pool were at the last step, to notice one appearing or going.</summary>
    public long SolidsSignature;

    /// <summary>Reads the spawner's settings; remakes the kernel when the particle size changed.</summary>
    public void Refresh(Vector2 worldGravity)
    {
        FluidSpawner s = Spawner;
        float radius = Math.Max(s.worldParticleRadius, 1e-4f);
        if (radius != Radius) SetRadius(radius);
        Mass = Math.Max(s.particleMass, 1e-6f);
        Gravity = worldGravity * s.gravityScale;
        Viscosity = Math.Clamp(s.EffectiveViscosity, 0f, 1f);
        DragFactor = Math.Max(s.drag, 0f);
        Friction = Math.Clamp(s.friction, 0f, 1f);
        Bounciness = Math.Clamp(s.bounciness, 0f, 1f);
    }

    private void SetRadius(float radius)
    {
        Radius = radius;
        H = KernelReach * radius;
        H2 = H * H;
        Poly6 = 4f / (MathF.PI * MathF.Pow(H, 8));
        Spiky = 30f / (MathF.PI * MathF.Pow(H, 5));
        SelfDensity = Poly6 * H2 * H2 * H2;

        // The rest density is that of particles packed edge to edge in hexagonal rows, so a resting
        // pool keeps them about a diameter apart; the constraint's softening is scaled to match.
        float spacing = 2f * radius;
        float density = 0f, gradients = 0f;
        int reach = (int)MathF.Ceiling(H / spacing) + 1;
        float rowHeight = spacing * MathF.Sqrt(3f) / 2f;
        for (int row = -2 * reach; row <= 2 * reach; row++)
        {
            for (int col = -2 * reach; col <= 2 * reach; col++)
            {
                var p = new Vector2((col + (row & 1) * 0.5f) * spacing, row * rowHeight);
                float r2 = Flat.Length2(p);
                if (r2 >= H2) continue;
                float w = H2 - r2;
                density += Poly6 * w * w * w;
                float r = MathF.Sqrt(r2);
                if (r <= 0f) continue;
                float g = Spiky * (H - r) * (H - r);
                gradients += g * g;
            }
        }
        InvRestDensity = 1f / density;
        Epsilon = Relaxation * gradients * InvRestDensity * InvRestDensity;
    }
}
