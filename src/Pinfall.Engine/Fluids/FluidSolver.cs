using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Pinfall.Engine.Physics;

namespace Pinfall.Engine.Fluids;

/// <summary>
/// The world's liquids: every live particle of every pool in flat arrays, moved once a physics step by
/// position-based fluids as Macklin and Müller describe it ("Position Based Fluids", ACM Transactions on
/// Graphics 32(4), 2013): predict each particle's place from its speed and gravity, find its neighbours
/// through a uniform grid made afresh, then a few rounds of moving particles so that each one's density
/// (poly6 kernel, spiky gradient) comes back to the rest density, with the constraint's softening of
/// section 3 of the paper, and with each round pushing particles out of the solid fixtures around them;
/// the speed is then what the particle moved over the step, smoothed by the paper's XSPH viscosity.
/// Where the paper adds an artificial pressure against particles clumping at the surface, this solver
/// weakens the constraint's pull on thinned-out particles and pushes apart particles of a pool that come
/// closer than most of a diameter; and it applies only part of each round's correction (a resting pool
/// then keeps still instead of shimmering).
/// <para>
/// Each pool is its own liquid with its own kernel; particles of two pools keep a particle's width
/// apart and report meeting. Fixtures are gathered once a step with one tree query per pool and each
/// particle is swept against a fixture's motion over the step (its start in the fixture's old pose, its
/// end in the new one), so neither a fast drop nor a jumping bar lets one through. What the particles
/// are pushed out of a dynamic body by is handed back to the body as an impulse.
/// </para>
/// Every round reads what the round before wrote and each particle writes only its own values, in an
/// order fixed by the grid, so the same inputs give the same bits however the work is split. The pair
/// loops work out eight pairs' shares at once (<see cref="Lanes"/>) and add them up in list order. The
/// passes are compiled fully optimised at their first call, so the liquid of a level's first seconds
/// costs what it costs later.
/// </summary>
internal sealed partial class FluidSolver
{
    /// <summary>Neighbours kept per particle; a packed particle has about twenty within its reach.</summary>
    public const int MaxNeighbours = 32;

    /// <summary>Places per particle in the neighbour lists: the neighbours, itself while searching, one spare.</summary>
    private const int ListStride = MaxNeighbours + 2;

    /// <summary>Fixtures a particle is tested against per step.</summary>
    public const int MaxCandidates = 12;

    /// <summary>Rounds of the density constraint per step.</summary>
    public const int Iterations = 2;

    /// <summary>
    /// Share of the density correction applied each round. Every pair is corrected from both of its
    /// particles' constraints at once, so the full correction overshoots and a resting pool shimmers.
    /// </summary>
    public const float CorrectionShare = 0.8f;

    /// <summary>
    /// How strongly a thinned-out particle (at the surface) is drawn back to its neighbours, as a share
    /// of how strongly a packed one is pushed apart: enough to keep the surface smooth, too little to
    /// clump.
    /// </summary>
    public const float SurfacePull = 0.5f;

    /// <summary>Same-pool particles closer than this many radii are pushed apart directly...</summary>
    public const float CloseSpacing = 1.7f;

    /// <summary>...by this share of how much closer they are, each round.</summary>
    public const float CloseStiffness = 0.25f;

    /// <summary>The most one round of the constraint moves a particle, in particle radii.</summary>
    public const float MaxRoundMove = 0.5f;

    /// <summary>No particle moves faster, in units a second: far above anything a level makes.</summary>
    public const float MaxSpeed = 40f;

    /// <summary>A pool whose particles all move slower than this, in units a second...</summary>
    public const float RestSpeed = 0.1f;

    /// <summary>...for this many steps in a row goes to sleep.</summary>
    public const int StepsToSleep = 25;

    /// <summary>How near a particle counts as touching, beyond its radius, as a share of the radius.</summary>
    public const float TouchSkin = 0.25f;

    /// <summary>How far off a touching particle may get before the touch ends, as a share of the radius.</summary>
    public const float KeepSkin = 0.75f;

    private readonly PhysicsSystem physics;
    private readonly ContactTracker contacts;
    private readonly FluidSolidSet solids = new();
    private readonly List<FluidPool?> pools = new();

    // ---- per particle, by slot ----
    private Vector2[] x = new Vector2[64];
    private Vector2[] v = new Vector2[64];
    private int[] poolOf = new int[64];
    private FluidParticle[] owners = new FluidParticle[64];
    private Transform[] transforms = new Transform[64];
    private CircleCollider2D[] colliders = new CircleCollider2D[64];
    private int count;

    // ---- per particle in the step, in grid order ----
    private int active;
    private int activePools;
    private int[] slotOf = new int[64];
    private int[] apool = new int[64];
    private int[] alayer = new int[64];
    private float[] arad = new float[64];
    private Vector2[] ax = new Vector2[64];
    private Vector2[] ap = new Vector2[64];
    private Vector2[] aprev = new Vector2[64];
    private Vector2[] av = new Vector2[64];
    private Vector2[] avNext = new Vector2[64];
    private Vector2[] adp = new Vector2[64];
    private float[] lambda = new float[64];
    private int[] cellX = new int[64];
    private int[] cellY = new int[64];
    // The lists are read eight places at a time, the last particle's too: room for that after them. A
    // place past the end of a list holds zero or an index written there before, never past the arrays.
    private int[] nbr = new int[64 * ListStride + Lanes.Width];
    private float[] pairGradient = new float[64 * ListStride + Lanes.Width];
    private float[] pairX = new float[64 * ListStride + Lanes.Width];
    private float[] pairY = new float[64 * ListStride + Lanes.Width];
    private int[] nbrCount = new int[64];
    private int[] nbrOwn = new int[64];
    private int[] cand = new int[64 * MaxCandidates];
    private Vector2[] candPush = new Vector2[64 * MaxCandidates];
    private int[] candCount = new int[64];
    private int[] contactSolid = new int[64];
    private Vector2[] contactNormal = new Vector2[64];
    private Vector2[] afric = new Vector2[64];

    // ---- the grid: cells row by row from its origin, and where each cell's particles start ----
    private int[] cellStart = new int[129];
    private int[] cellOfSlot = new int[64];
    private int[] columnOfSlot = new int[64];
    private int[] rowOfSlot = new int[64];
    private int[] order = new int[64];
    private int gridColumns;
    private int gridRows;

    // The passes, made once so that running them allocates nothing.
    private readonly Action<int, int> findNeighbours, findCandidates, sweep, densities, corrections, advance, guard, velocities, viscosity;
    private readonly Action<int> runBlock;
    private readonly ParallelOptions parallel = new();
    private Action<int, int>? running;
    private int runCount;
    private float stepTime;

    public FluidSolver(PhysicsSystem physics)
    {
        this.physics = physics;
        contacts = physics.Contacts;
        findNeighbours = FindNeighbours;
        findCandidates = FindCandidates;
        sweep = Sweep;
        densities = Densities;
        corrections = Corrections;
        advance = Advance;
        guard = (begin, end) => Guard(begin, end, stepTime);
        velocities = (begin, end) => Velocities(begin, end, stepTime);
        viscosity = Viscosity;
        runBlock = RunBlock;
    }

    /// <summary>Threads the passes may share; 1 runs everything on the world's thread.</summary>
    public int Threads { get; set; } = 1;

    /// <summary>Particles handed to a thread at a time when the passes are shared.</summary>
    private const int Block = 256;

    /// <summary>Live particles of every pool.</summary>
    public int Count => count;

    /// <summary>Particles moved in the last step (those of pools that were awake).</summary>
    public int ActiveCount => active;

    /// <summary>What the last step took, in stopwatch ticks.</summary>
    public long LastStepTicks { get; private set; }

    // ---- pools and particles ----

    public FluidPool Register(FluidSpawner spawner)
    {
        for (int i = 0; i < pools.Count; i++)
        {
            if (pools[i] is not null) continue;
            var reused = new FluidPool(spawner, i);
            pools[i] = reused;
            return reused;
        }
        var pool = new FluidPool(spawner, pools.Count);
        pools.Add(pool);
        return pool;
    }

    /// <summary>Forgets a pool that has no particles left in play.</summary>
    public void Unregister(FluidPool pool)
    {
        if (pool.Index < pools.Count && ReferenceEquals(pools[pool.Index], pool)) pools[pool.Index] = null;
    }

    /// <summary>Puts a particle in play at <paramref name="at"/>, at rest; returns its slot.</summary>
    public int Add(FluidParticle particle, CircleCollider2D collider, FluidPool pool, Vector2 at)
    {
        if (count == x.Length) GrowSlots(count * 2);
        // A new pool knows its size before its first step, so queries find its particles at once.
        if (pool.Radius <= 0f) pool.Refresh(physics.gravity);
        int slot = count++;
        x[slot] = at;
        v[slot] = Vector2.Zero;
        poolOf[slot] = pool.Index;
        owners[slot] = particle;
        transforms[slot] = particle.transform;
        colliders[slot] = collider;
        if (pool.Count == 0)
        {
            pool.Min = at;
            pool.Max = at;
        }
        else
        {
            pool.Min = Vector2.Min(pool.Min, at);
            pool.Max = Vector2.Max(pool.Max, at);
        }
        pool.Count++;
        pool.Disturbed = true;
        return slot;
    }

    /// <summary>Takes the particle in <paramref name="slot"/> out of play; the last one moves into its slot.</summary>
    public void Remove(int slot)
    {
        FluidPool? pool = pools[poolOf[slot]];
        if (pool is not null)
        {
            pool.Count--;
            pool.Disturbed = true;
        }
        int last = --count;
        if (slot != last)
        {
            x[slot] = x[last];
            v[slot] = v[last];
            poolOf[slot] = poolOf[last];
            owners[slot] = owners[last];
            transforms[slot] = transforms[last];
            colliders[slot] = colliders[last];
            owners[slot].slot = slot;
        }
        owners[last] = null!;
        transforms[last] = null!;
        colliders[last] = null!;
    }

    public Vector2 PositionOf(int slot) => x[slot];

    public Vector2 VelocityOf(int slot) => v[slot];

    /// <summary>Sets a particle's speed; its pool wakes to carry it.</summary>
    public void SetVelocity(int slot, Vector2 velocity)
    {
        v[slot] = velocity;
        if (pools[poolOf[slot]] is { } pool) pool.Disturbed = true;
    }

    public bool IsAsleep(FluidPool pool) => pool.Asleep;

    private void GrowSlots(int size)
    {
        Array.Resize(ref x, size);
        Array.Resize(ref v, size);
        Array.Resize(ref poolOf, size);
        Array.Resize(ref owners, size);
        Array.Resize(ref transforms, size);
        Array.Resize(ref colliders, size);
        Array.Resize(ref cellOfSlot, size);
        Array.Resize(ref columnOfSlot, size);
        Array.Resize(ref rowOfSlot, size);
        Array.Resize(ref order, size);
    }

    private void GrowActive(int size)
    {
        if (slotOf.Length >= size) return;
        size = Math.Max(size, slotOf.Length * 2);
        slotOf = new int[size];
        apool = new int[size];
        alayer = new int[size];
        arad = new float[size];
        ax = new Vector2[size];
        ap = new Vector2[size];
        aprev = new Vector2[size];
        av = new Vector2[size];
        avNext = new Vector2[size];
        adp = new Vector2[size];
        lambda = new float[size];
        cellX = new int[size];
        cellY = new int[size];
        nbr = new int[size * ListStride + Lanes.Width];
        pairGradient = new float[size * ListStride + Lanes.Width];
        pairX = new float[size * ListStride + Lanes.Width];
        pairY = new float[size * ListStride + Lanes.Width];
        nbrCount = new int[size];
        nbrOwn = new int[size];
        cand = new int[size * MaxCandidates];
        candPush = new Vector2[size * MaxCandidates];
        candCount = new int[size];
        contactSolid = new int[size];
        contactNormal = new Vector2[size];
        afric = new Vector2[size];
    }

    // ---- the step ----

    /// <summary>One step of every pool that is awake, its touches handed to the contact tracker.</summary>
    public void Step(float dt)
    {
        long start = Stopwatch.GetTimestamp();
        solids.Clear();
        if (count > 0 || touches.Count > 0)
        {
            Prepare(dt);
            if (active > 0) Solve(dt);
            Touches(dt);
            if (active > 0)
            {
                PushBodies(dt);
                Finish();
            }
        }
        LastStepTicks = Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Settings, particles moved by code, the fixtures near each pool, who wakes, the grid.</summary>
    private void Prepare(float dt)
    {
        Vector2 gravity = physics.gravity;
        foreach (FluidPool? pool in pools)
        {
            if (pool is null) continue;
            Vector2 before = pool.Gravity;
            pool.Refresh(gravity);
            if (pool.Gravity != before) pool.Disturbed = true;
            pool.Solids.Clear();
        }
        PullMoved();
        GatherSolids(dt);
        WakePools();
        BuildGrid(dt);
    }

    /// <summary>Particles whose objects code moved (or whose spawner moved) start from there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PullMoved()
    {
        for (int i = 0; i < count; i++)
        {
            Transform t = transforms[i];
            if (!t.movedByCode) continue;
            t.movedByCode = false;
            Vector2 at = t.position;
            if (at == x[i]) continue;
            x[i] = at;
            if (pools[poolOf[i]] is { } pool)
            {
                pool.Disturbed = true;
                pool.Min = Vector2.Min(pool.Min, at);
                pool.Max = Vector2.Max(pool.Max, at);
            }
        }
    }

    private void GatherSolids(float dt)
    {
        foreach (FluidPool? pool in pools)
        {
            if (pool is null || pool.Count == 0) continue;
            float reach = pool.TopSpeed * dt + Flat.Length(pool.Gravity) * dt * dt + 2f * pool.Radius * (1f + KeepSkin);
            var margin = new Vector2(reach);
            physics.GatherSolids(pool.Min - margin, pool.Max + margin, solids, pool.Solids);
            long signature = pool.Solids.Count;
            bool moved = false;
            foreach (int s in CollectionsMarshal.AsSpan(pool.Solids))
            {
                ref FluidSolid solid = ref solids.Items[s];
                signature += Mix(solid.Collider.id) + (solid.Trigger ? 1 : 0);
                moved |= solid.Moved;
            }
            if (moved || signature != pool.SolidsSignature) pool.Disturbed = true;
            pool.SolidsSignature = signature;
        }
    }

    private static long Mix(int id)
    {
        ulong h = (uint)id * 0x9E3779B97F4A7C15UL;
        return (long)(h ^ (h >> 29));
    }

    /// <summary>
    /// Disturbed pools wake, and so does a sleeping pool that an awake one comes near; a pool stays
    /// asleep otherwise, its particles untouched.
    /// </summary>
    private void WakePools()
    {
        foreach (FluidPool? pool in pools)
        {
            if (pool is null) continue;
            if (pool.Disturbed || pool.Count == 0)
            {
                pool.Asleep = false;
                pool.CalmSteps = 0;
            }
            pool.Disturbed = false;
        }
        bool woke = true;
        while (woke)
        {
            woke = false;
            foreach (FluidPool? sleeper in pools)
            {
                if (sleeper is null || !sleeper.Asleep) continue;
                foreach (FluidPool? other in pools)
                {
                    if (other is null || other.Asleep || other.Count == 0 || ReferenceEquals(other, sleeper)) continue;
                    float pad = (sleeper.Radius + other.Radius) * (1f + KeepSkin) + other.TopSpeed * 0.05f;
                    bool apart = other.Min.X - pad > sleeper.Max.X || other.Max.X + pad < sleeper.Min.X
                        || other.Min.Y - pad > sleeper.Max.Y || other.Max.Y + pad < sleeper.Min.Y;
                    if (apart) continue;
                    sleeper.Asleep = false;
                    sleeper.CalmSteps = 0;
                    woke = true;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Predicts where each awake particle goes and sorts the awake ones by grid cell: cells as wide as
    /// the largest kernel reach, numbered row by row over the box the particles cover, with a counting
    /// sort that keeps slot order within a cell, so the order is the same every run. A pool flung far
    /// apart gets coarser cells rather than a huge grid.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildGrid(float dt)
    {
        float reach = 0f;
        int n = 0;
        Vector2 lo = new(float.MaxValue), hi = new(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            FluidPool pool = pools[poolOf[i]]!;
            if (pool.Asleep) continue;
            reach = Math.Max(reach, pool.H);
            // Gravity and drag first; the predicted place decides the particle's cell.
            Vector2 speed = (v[i] + pool.Gravity * dt) / (1f + dt * pool.DragFactor);
            float s2 = Flat.Length2(speed);
            if (s2 > MaxSpeed * MaxSpeed) speed *= MaxSpeed / MathF.Sqrt(s2);
            v[i] = speed;
            Vector2 p = x[i] + speed * dt;
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
            n++;
        }
        active = n;
        activePools = 0;
        foreach (FluidPool? pool in pools)
            if (pool is { Asleep: false, Count: > 0 }) activePools++;
        if (n == 0) return;
        GrowActive(n);

        float cell = reach;
        Vector2 extent = hi - lo;
        int maxCells = 4 * n + 4096;
        if ((extent.X / cell + 1f) * (extent.Y / cell + 1f) > maxCells) cell = MathF.Sqrt(extent.X * extent.Y / maxCells) + reach;
        float inv = 1f / cell;
        int nx = (int)(extent.X * inv) + 1, ny = (int)(extent.Y * inv) + 1;
        int cells = nx * ny;
        gridColumns = nx;
        gridRows = ny;
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, cellStart.Length * 2)];
        Span<int> start = cellStart.AsSpan(0, cells + 1);
        start.Clear();
        for (int i = 0; i < count; i++)
        {
            if (pools[poolOf[i]]!.Asleep) continue;
            Vector2 p = x[i] + v[i] * dt;
            int cx = Math.Min((int)((p.X - lo.X) * inv), nx - 1), cy = Math.Min((int)((p.Y - lo.Y) * inv), ny - 1);
            int c = cy * nx + cx;
            cellOfSlot[i] = c;
            columnOfSlot[i] = cx;
            rowOfSlot[i] = cy;
            start[c + 1]++;
        }
        for (int c = 0; c < cells; c++) start[c + 1] += start[c];
        // Stable placement: slots in order within each cell; start[c] ends up at the end of cell c.
        for (int i = 0; i < count; i++)
        {
            if (pools[poolOf[i]]!.Asleep) continue;
            order[start[cellOfSlot[i]]++] = i;
        }
        for (int c = cells; c > 0; c--) start[c] = start[c - 1];
        start[0] = 0;

        for (int a = 0; a < n; a++)
        {
            int i = order[a];
            slotOf[a] = i;
            apool[a] = poolOf[i];
            alayer[a] = colliders[i].layerCached;
            arad[a] = pools[poolOf[i]]!.Radius;
            ax[a] = x[i];
            av[a] = v[i];
            ap[a] = x[i] + v[i] * dt;
            cellX[a] = columnOfSlot[i];
            cellY[a] = rowOfSlot[i];
        }
    }

    /// <summary>The solve proper, on the awake particles in grid order.</summary>
    private void Solve(float dt)
    {
        int n = active;
        stepTime = dt;
        Run(findNeighbours, n);
        Run(findCandidates, n);
        Run(sweep, n);
        for (int round = 0; round < Iterations; round++)
        {
            Run(densities, n);
            Run(corrections, n);
            Run(advance, n);
        }
        Run(guard, n);
        Run(velocities, n);
        Run(viscosity, n);
        (av, avNext) = (avNext, av);
    }

    /// <summary>Sweeps each particle from where it was to where it is predicted, against each fixture's motion.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Sweep(int begin, int end)
    {
        for (int a = begin; a < end; a++)
        {
            contactSolid[a] = -1;
            Project(a, ax[a], first: true);
        }
    }

    /// <summary>Applies a round's corrections and pushes the particles back out of the fixtures they were moved into.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Advance(int begin, int end)
    {
        for (int a = begin; a < end; a++)
        {
            aprev[a] = ap[a];
            ap[a] += adp[a];
            Project(a, aprev[a], first: false);
        }
    }

    /// <summary>
    /// Runs a pass over the awake particles, on this thread or, with <see cref="Threads"/> above one, in
    /// fixed blocks of particles shared among that many threads; a pass writes only its own particles'
    /// values, so the results are the same bits either way.
    /// </summary>
    private void Run(Action<int, int> pass, int n)
    {
        if (Threads <= 1 || n <= Block)
        {
            pass(0, n);
            return;
        }
        running = pass;
        runCount = n;
        if (parallel.MaxDegreeOfParallelism != Threads) parallel.MaxDegreeOfParallelism = Threads;
        Parallel.For(0, (n + Block - 1) / Block, parallel, runBlock);
        running = null;
    }

    private void RunBlock(int block)
    {
        int begin = block * Block;
        running!(begin, Math.Min(begin + Block, runCount));
    }

    /// <summary>Writes the step back: places and speeds by slot, the objects' transforms, pool boxes and sleep.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Finish()
    {
        foreach (FluidPool? pool in pools)
        {
            if (pool is null || pool.Asleep) continue;
            pool.Min = new Vector2(float.MaxValue);
            pool.Max = new Vector2(float.MinValue);
            pool.TopSpeed = 0f;
        }
        for (int a = 0; a < active; a++)
        {
            int i = slotOf[a];
            Vector2 p = ap[a], speed = av[a];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(speed.X) || !float.IsFinite(speed.Y))
            {
                // A broken number never reaches the scene: the particle stays where it was, at rest.
                p = ax[a];
                speed = Vector2.Zero;
            }
            x[i] = p;
            v[i] = speed;
            FluidPool pool = pools[apool[a]]!;
            pool.Min = Vector2.Min(pool.Min, p);
            pool.Max = Vector2.Max(pool.Max, p);
            pool.TopSpeed = Math.Max(pool.TopSpeed, Flat.Length2(speed));
        }
        foreach (FluidPool? pool in pools)
        {
            if (pool is null || pool.Asleep) continue;
            pool.TopSpeed = MathF.Sqrt(pool.TopSpeed);
            if (pool.Count == 0) continue;
            pool.CalmSteps = pool.TopSpeed < RestSpeed ? pool.CalmSteps + 1 : 0;
            if (pool.CalmSteps >= StepsToSleep) pool.Asleep = true;
        }
        foreach (FluidPool? pool in pools)
        {
            if (pool is null || pool.Count == 0) continue;
            pool.Parent = pool.Spawner.transform;
            Matrix3x2.Invert(pool.Parent.WorldMatrix, out pool.ToParent);
        }
        for (int a = 0; a < active; a++)
        {
            int i = slotOf[a];
            FluidPool pool = pools[apool[a]]!;
            if (pool.Asleep) v[i] = Vector2.Zero;
            // The particle's object follows it; under its spawner, as nearly all are, without
            // inverting the spawner's placement for every particle.
            Transform t = transforms[i];
            if (ReferenceEquals(t.parent, pool.Parent)) t.SetLocalPositionFromPhysics(Vector2.Transform(x[i], pool.ToParent));
            else t.SetPositionFromPhysics(x[i]);
        }
        foreach (FluidPool? pool in pools)
            if (pool is not null && pool.Asleep) pool.TopSpeed = 0f;
    }
}
