using System.Numerics;

namespace Pinfall.Engine.Rendering;

/// <summary>
/// Bursts of little shapes (splashes, sparks, confetti). <see cref="Play"/> throws out <see cref="count"/>
/// particles from the object's position, spread around <see cref="direction"/> (the object's +y when
/// zero); each lives <see cref="lifetime"/> seconds in world space, falling by <see cref="gravity"/>,
/// while its size and colour go from start to end. With <see cref="loop"/> a new burst follows every
/// lifetime. Random values come from the world's seeded random, so a replay looks the same.
/// </summary>
public sealed class ParticleSystem : Behaviour, ISortingOrder, IWorldDrawable, IFrameAdvanced
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
    }

    [NotCopied] private Particle[] pool = Array.Empty<Particle>();
    [NotCopied] private ParticleVertex[] vertices = Array.Empty<ParticleVertex>();
    [NotCopied] private int alive;
    [NotCopied] private bool playing;
    [NotCopied] private bool autoPlayChecked;
    [NotCopied] private float sinceBurst;
    [NotCopied] private int drawIndex;

    /// <summary>Particles per burst.</summary>
    public int count = 20;

    /// <summary>Seconds each particle lives.</summary>
    public float lifetime = 1f;

    /// <summary>Slowest start speed, world units a second.</summary>
    public float speedMin = 1f;

    /// <summary>Fastest start speed, world units a second.</summary>
    public float speedMax = 2f;

    /// <summary>Width of the cone the particles leave in, degrees (360: all around).</summary>
    public float spread = 360f;

    /// <summary>Centre of the cone in world space; zero means the object's +y.</summary>
    public Vector2 direction;

    /// <summary>Downward pull on the particles, world units a second squared.</summary>
    public float gravity;

    public float startSize = 0.1f;
    public float endSize = 0.1f;
    public Color startColor = Color.White;
    public Color endColor = Color.White;
    public ParticleShape shape = ParticleShape.Circle;

    /// <summary>Plays once the object's first frame runs.</summary>
    public bool playOnAwake = true;

    /// <summary>Keeps bursting, one burst every <see cref="lifetime"/>, until stopped.</summary>
    public bool loop;

    /// <summary>One of <see cref="SortingLayers.Names"/>; particles go on the effects layer unless told.</summary>
    public string sortingLayerName = SortingLayers.Effects;

    /// <summary>Order inside the sorting layer; higher draws in front.</summary>
    public int sortingOrder { get; set; }

    public int SortingLayerValue => SortingLayers.ValueOf(sortingLayerName);

    /// <summary>Played and not stopped; a one-shot stops playing when its last particle is gone.</summary>
    public bool isPlaying => playing && (loop || alive > 0);

    /// <summary>Particles alive now.</summary>
    public int particleCount => alive;

    /// <summary>Throws out a burst now; with <see cref="loop"/>, more follow.</summary>
    public void Play()
    {
        autoPlayChecked = true;
        playing = true;
        sinceBurst = 0f;
        Emit(count);
    }

    /// <summary>Ends the bursts; the particles already out live out their time.</summary>
    public void Stop()
    {
        autoPlayChecked = true;
        playing = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => alive = 0;

    /// <summary>Throws out <paramref name="particles"/> more particles now, playing or not.</summary>
    public void Emit(int particles)
    {
        if (particles <= 0) return;
        if (alive + particles > pool.Length) Array.Resize(ref pool, Math.Max(pool.Length * 2, alive + particles));
        Random random = gameObject.World.Random;
        Vector2 axis = direction.LengthSquared() > 1e-12f ? direction : transform.up;
        float baseAngle = MathF.Atan2(axis.Y, axis.X) * Mathf.Rad2Deg;
        Vector2 origin = transform.position;
        for (int i = 0; i < particles; i++)
        {
            float angle = baseAngle + ((float)random.NextDouble() - 0.5f) * spread;
            float speed = speedMin + (float)random.NextDouble() * (speedMax - speedMin);
            pool[alive++] = new Particle { Position = origin, Velocity = VectorMath.FromAngle(angle) * speed };
        }
    }

    /// <summary>Copies the live particles' world positions into <paramref name="into"/>; returns the part filled.</summary>
    public ReadOnlySpan<Vector2> GetPositions(Span<Vector2> into)
    {
        int n = Math.Min(into.Length, alive);
        for (int i = 0; i < n; i++) into[i] = pool[i].Position;
        return into[..n];
    }

    void IFrameAdvanced.Advance(float deltaTime)
    {
        if (!enabled) return;
        if (!autoPlayChecked)
        {
            autoPlayChecked = true;
            if (playOnAwake) Play();
        }
        Vector2 fall = new(0f, -gravity * deltaTime);
        for (int i = 0; i < alive; i++)
        {
            ref Particle p = ref pool[i];
            p.Age += deltaTime;
            if (p.Age >= lifetime)
            {
                // Swap the last one in; the order of particles does not show.
                pool[i--] = pool[--alive];
                continue;
            }
            p.Velocity += fall;
            p.Position += p.Velocity * deltaTime;
        }
        if (playing && loop && lifetime > 0f)
        {
            sinceBurst += deltaTime;
            while (sinceBurst >= lifetime)
            {
                sinceBurst -= lifetime;
                Emit(count);
            }
        }
    }

    int IWorldDrawable.DrawIndex
    {
        get => drawIndex;
        set => drawIndex = value;
    }

    void IWorldDrawable.AddDrawItems(DrawListBuilder draw)
    {
        if (!enabled || alive == 0) return;
        if (vertices.Length < pool.Length) vertices = new ParticleVertex[pool.Length];
        float life = MathF.Max(lifetime, 1e-6f);
        for (int i = 0; i < alive; i++)
        {
            float t = pool[i].Age / life;
            vertices[i] = new ParticleVertex(pool[i].Position, Mathf.Lerp(startSize, endSize, t), Color.Lerp(startColor, endColor, t));
        }
        draw.AddParticles(SortingLayerValue, sortingOrder, shape, vertices.AsSpan(0, alive));
    }

    internal override void OnBecameActive() => RenderSystem.Of(this)?.Register(this);

    internal override void OnBecameInactive() => RenderSystem.Of(this)?.Unregister(this);

    internal override void OnRemoved() => RenderSystem.Of(this)?.Unregister(this);
}
