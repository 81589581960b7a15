using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Pinfall.Engine.Physics;

/// <summary>
/// Trigger overlaps between two bodies that are both static or kinematic. The library makes no
/// contacts unless one body is dynamic, yet a trigger on a kinematic pin must see another pin's bar:
/// after each step every trigger fixture on a non-dynamic body is tested against the non-dynamic
/// fixtures around it, and the overlaps that started or ended go to the contact tracker like any
/// other touch.
/// </summary>
internal sealed class SensorOverlaps
{
    private readonly PhysicsSystem system;
    private readonly List<Fixture> sensors = new();
    private readonly Dictionary<PairKey, Overlap> byPair = new();
    private readonly List<Overlap> overlaps = new();
    private readonly Stack<Overlap> pool = new();
    private readonly QueryReportFixtureDelegate onCandidate;
    private Fixture current = null!;
    private int stamp;

    public SensorOverlaps(PhysicsSystem system)
    {
        this.system = system;
        onCandidate = OnCandidate;
    }

    /// <summary>Whether a fixture is scanned here rather than left to the library.</summary>
    public static bool Qualifies(Fixture f) => f.IsSensor && f.Body.BodyType != BodyType.Dynamic;

    public void Add(Fixture f)
    {
        if (Qualifies(f)) sensors.Add(f);
    }

    /// <summary>Forgets a fixture that is being removed; its overlaps end as the tracker's mode says.</summary>
    public void Remove(Fixture f)
    {
        sensors.Remove(f);
        if (overlaps.Count == 0) return;
        int write = 0;
        for (int read = 0; read < overlaps.Count; read++)
        {
            Overlap o = overlaps[read];
            if (!ReferenceEquals(o.Sensor, f) && !ReferenceEquals(o.Other, f))
            {
                overlaps[write++] = o;
                continue;
            }
            Drop(o);
        }
        overlaps.RemoveRange(write, overlaps.Count - write);
    }

    /// <summary>A body changed type: its fixtures may start or stop being scanned.</summary>
    public void Refresh(Body body)
    {
        foreach (Fixture f in body.FixtureList)
        {
            Remove(f);
            Add(f);
        }
    }

    public void Scan(World world)
    {
        stamp++;
        for (int i = 0; i < sensors.Count; i++)
        {
            current = sensors[i];
            if (!current.Body.Enabled) continue;
            // The box comes from the body's pose now: a trigger moved by code since the last step
            // must be tested where it stands, not where its broad-phase proxy last was.
            current.Body.GetTransform(out ATransform pose);
            current.Shape.ComputeAABB(out AABB box, ref pose, 0);
            world.QueryAABB(onCandidate, ref box);
        }
        int write = 0;
        for (int read = 0; read < overlaps.Count; read++)
        {
            Overlap o = overlaps[read];
            if (o.Stamp == stamp)
            {
                overlaps[write++] = o;
                continue;
            }
            Drop(o);
        }
        overlaps.RemoveRange(write, overlaps.Count - write);
    }

    private bool OnCandidate(Fixture other)
    {
        Fixture sensor = current;
        if (ReferenceEquals(other.Body, sensor.Body) || other.Body.BodyType == BodyType.Dynamic) return true;
        if (other.Tag is not Collider2D otherCollider || sensor.Tag is not Collider2D sensorCollider) return true;
        // Two scanned triggers meet once: from the one with the lower id.
        if (other.IsSensor && otherCollider.id < sensorCollider.id) return true;
        if (!system.ShouldCollide(sensor, other)) return true;
        sensor.Body.GetTransform(out ATransform xfA);
        other.Body.GetTransform(out ATransform xfB);
        if (!ShapeOverlap.Test(sensor.Shape, ref xfA, other.Shape, ref xfB)) return true;

        var key = new PairKey(sensor, other);
        if (byPair.TryGetValue(key, out Overlap? known))
        {
            known.Stamp = stamp;
            return true;
        }
        Overlap o = pool.Count > 0 ? pool.Pop() : new Overlap();
        o.Sensor = sensor;
        o.Other = other;
        o.Stamp = stamp;
        byPair.Add(key, o);
        overlaps.Add(o);
        system.Contacts.Begin(sensorCollider, otherCollider, null);
        return true;
    }

    private void Drop(Overlap o)
    {
        byPair.Remove(new PairKey(o.Sensor, o.Other));
        if (o.Sensor.Tag is Collider2D a && o.Other.Tag is Collider2D b) system.Contacts.End(a, b);
        o.Sensor = null!;
        o.Other = null!;
        pool.Push(o);
    }

    private sealed class Overlap
    {
        public Fixture Sensor = null!;
        public Fixture Other = null!;
        public int Stamp;
    }

    private readonly struct PairKey : IEquatable<PairKey>
    {
        private readonly Fixture a, b;

        public PairKey(Fixture a, Fixture b)
        {
            this.a = a;
            this.b = b;
        }

        public bool Equals(PairKey other) => ReferenceEquals(a, other.a) && ReferenceEquals(b, other.b);

        public override bool Equals(object? obj) => obj is PairKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(a), RuntimeHelpers.GetHashCode(b));
    }
}
