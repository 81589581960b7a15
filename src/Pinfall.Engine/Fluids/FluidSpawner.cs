using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.Fluids;

/// <summary>
/// A pool of liquid (water, lava, poison): when it starts it fills its region with small round
/// particles, and every frame it draws the live ones as one body of fluid. Each particle is a child
/// object with a dynamic Rigidbody2D, a solid CircleCollider2D and <see cref="particleTag"/>, on the
/// spawner's layer; see <see cref="FluidParticle"/>. Sizes are in the spawner's own space, so its scale
/// scales the pool; and being children, the particles go along when code moves the spawner's object.
/// </summary>
public sealed partial class FluidSpawner : Behaviour, IDrawSource, IColored
{
    [NotCopied] private readonly List<FluidParticle> live = new();
    [NotCopied] private Vector2[] positions = Array.Empty<Vector2>();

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
    /// Optional custom particle. The spawner still gives it its place, tag, layer and radius, and adds a
    /// Rigidbody2D or CircleCollider2D it lacks (with the settings below); the ones it has keep theirs.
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

    /// <summary>Mass of each particle in kilograms.</summary>
    public float particleMass = 0.02f;

    /// <summary>Grip between particles and what they flow over; low, so a pool levels out.</summary>
    public float friction = 0.05f;

    /// <summary>Bounce of a particle, 0 to 1; liquids do not bounce.</summary>
    public float bounciness;

    /// <summary>Linear damping of each particle, which calms a sloshing pool.</summary>
    public float drag = 1f;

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

    /// <summary>The particles in play, with their world positions; reading it allocates nothing.</summary>
    public LiveParticleList LiveParticles => new(live);

    /// <summary>Radius of a particle in world units, after the spawner's scale.</summary>
    public float worldParticleRadius => particleRadius * MaxScale(transform.lossyScale);

    protected internal override void Start()
    {
        if (spawnOnStart && !spawned) Spawn();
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
