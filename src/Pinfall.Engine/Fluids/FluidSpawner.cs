using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.Fluids;

/// <summary>
/// A pool of liquid (water, lava, poison): when it starts it fills its region with small round
/// particles, the world's fluid solver moves them as one liquid (see <see cref="FluidSystem"/>), and
/// every frame the pool draws the live ones as one body of fluid. Each particle is a child object with
/// a <see cref="FluidParticle"/>, a CircleCollider2D of the particle's size (solid, with no physics body
/// of its own: the solver pushes it out of the fixtures around it and pushes dynamic bodies back) and
/// <see cref="particleTag"/>, on the spawner's layer. Sizes are in the spawner's own space, so its
/// scale scales the pool; and being children, the particles go along when code moves the spawner's
/// object. How the liquid flows is set per pool: <see cref="viscosity"/>, <see cref="drag"/>,
/// <see cref="gravityScale"/>, and against fixtures <see cref="friction"/> and <see cref="bounciness"/>.
/// </summary>
public sealed partial class FluidSpawner : Behaviour, IDrawSource, IColored
{
    [NotCopied] private readonly List<FluidParticle> live = new();
    [NotCopied] private Vector2[] positions = Array.Empty<Vector2>();
    [NotCopied] private FluidPool? pool;

    // Copied, so a copy of a spawner that has filled its pool keeps the copied particles instead of adding more.
    private bool spawned;

    /// <summary>The outline filled: the box of <see cref="size"/>, or the disc inside it.</summary>
    public FluidRegionShape shape = FluidRegionShape.Box;

    /// <summary>Width and height of the region, centred on the object.</summary>
    public Vector2 size = new(1f, 1f);

    /// <summary>How many particles to make; 0 takes the count from <see cref="density"/>.</summary>
    public int particleCount;

    /// <summary>
    /// Particles per square unit of the region, used when <see cref="particleCount"/> is 0; with both 0
    /// the region is filled as tightly as the particles allow.
    /// </summary>
    public float density;

    public float particleRadius = 0.08f;

    /// <summary>The tag every particle gets ("water", "lava"); the game tells fluids apart by it.</summary>
    public string particleTag = "water";

    /// <summary>Colour of the drawn fluid; read every frame, so a change shows in the same frame.</summary>
    public Color fillColor = new(0.2f, 0.5f, 1f, 0.9f);

    /// <summary>
    /// Optional custom particle, whose components (a behaviour that reacts to touches, say) every
    /// particle gets. The spawner still gives it its place, tag, layer and radius, and its
    /// CircleCollider2D, made solid (or added when it has none), becomes the particle's disc. A
    /// Rigidbody2D on the template's root is taken off: the solver moves the particles.
    /// </summary>
    public Template? particleTemplate;

    /// <summary>Fill the region when the spawner starts; otherwise wait for <see cref="Spawn"/>.</summary>
    public bool spawnOnStart = true;

    /// <summary>
    /// How far each particle is nudged off the grid, as a share of its radius, so pools do not stand in
    /// perfect columns. The nudges come from the world's seeded random.
    /// </summary>
    public float jitter = 0.1f;

    /// <summary>Physics layer of the particles; -1 puts them on the spawner's own layer.</summary>
    public int particleLayer = -1;

    /// <summary>Mass of each particle in kilograms: what a dynamic body feels when the liquid pushes it.</summary>
    public float particleMass = 0.02f;

    /// <summary>
    /// Share of a particle's sliding speed along a fixture it touches lost each step, 0 to 1; low, so a
    /// pool levels out.
    /// </summary>
    public float friction = 0.05f;

    /// <summary>Share of a particle's speed into a fixture it keeps bouncing back, 0 to 1; liquids do not bounce.</summary>
    public float bounciness;

    /// <summary>Linear damping of each particle, which calms a sloshing pool.</summary>
    public float drag = 1f;

    /// <summary>How strongly gravity pulls the particles: 0 floats, 1 is normal.</summary>
    public float gravityScale = 1f;

    /// <summary>
    /// How thick the liquid is, 0 to 1: the share of the difference between a particle's speed and its
    /// neighbours' mean speed it gives up each step. Below 0 (the default) the pool takes its tag's
    /// usual value (<see cref="ViscosityOf"/>): water runs, poison is heavier, lava creeps.
    /// </summary>
    public float viscosity = -1f;

    /// <summary>One of <see cref="SortingLayers.Names"/>; later layers draw in front.</summary>
    public string sortingLayerName = SortingLayers.Default;

    /// <summary>Order inside the sorting layer; higher draws in front.</summary>
    public int sortingOrder;

    /// <summary>Red of <see cref="fillColor"/>.</summary>
    public float fillR
    {
        get => fillColor.r;
        set => fillColor = fillColor with { r = value };
    }

    /// <summary>Green of <see cref="fillColor"/>.</summary>
    public float fillG
    {
        get => fillColor.g;
        set => fillColor = fillColor with { g = value };
    }

    /// <summary>Blue of <see cref="fillColor"/>.</summary>
    public float fillB
    {
        get => fillColor.b;
        set => fillColor = fillColor with { b = value };
    }

    /// <summary>Alpha of <see cref="fillColor"/>; 0 draws nothing.</summary>
    public float fillA
    {
        get => fillColor.a;
        set => fillColor = fillColor with { a = value };
    }

    // Tweens and animations fade the fluid through its fill colour.
    Color IColored.color
    {
        get => fillColor;
        set => fillColor = value;
    }

    /// <summary>Particles in play: made by this spawner and not hidden or destroyed since.</summary>
    public int liveCount => live.Count;

    /// <summary>
    /// The pool has come to rest: its particles keep still and cost nothing until something moves near
    /// them, a particle comes or goes, or gravity changes.
    /// </summary>
    public bool isAsleep => pool is { Asleep: true };

    /// <summary>The viscosity a pool with this particle tag takes when its own is below 0.</summary>
    public static float ViscosityOf(string? tag) => tag switch
    {
        "lava" => 0.3f,
        "Posion" or "poison" => 0.12f,
        _ => 0.02f,
    };

    internal float EffectiveViscosity => viscosity >= 0f ? viscosity : ViscosityOf(particleTag);

    /// <summary>The particles in play, for the solver's queries.</summary>
    internal List<FluidParticle> Live => live;

    /// <summary>The particles in play, with their world positions; reading it allocates nothing.</summary>
    public LiveParticleList LiveParticles => new(live);

    /// <summary>Radius of a particle in world units, after the spawner's scale.</summary>
    public float worldParticleRadius => particleRadius * MaxScale(transform.lossyScale);

    protected internal override void Start()
    {
        if (spawnOnStart && !spawned) Spawn();
    }

    internal override void OnRemoved()
    {
        if (pool is null) return;
        Solver.Unregister(pool);
        pool = null;
    }

    void IDrawSource.CollectDrawItems(DrawListBuilder draw)
    {
        int n = live.Count;
        if (n == 0) return;
        if (positions.Length < n) positions = new Vector2[Math.Max(n, positions.Length * 2)];
        for (int i = 0; i < n; i++) positions[i] = live[i].Position;
        var batch = new FluidBatch(particleTag, fillColor, worldParticleRadius, new ReadOnlyMemory<Vector2>(positions, 0, n));
        draw.AddFluid(SortingLayers.ValueOf(sortingLayerName), sortingOrder, batch);
    }

    private static float MaxScale(Vector2 scale) => Math.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
}
