using System.Numerics;
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pinfall.Engine.Physics;

/// <summary>
/// Keeps the touching state of collider pairs and tells behaviours about it. During a step the
/// library's begin and end callbacks only record; after the step the queue is dispatched in the
/// order it was recorded, so handlers may destroy, hide, move or re-layer anything. Records, events
/// and receiver lists are reused: the step allocates nothing once warmed up.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<long, ContactRecord> byPair = new();
    private readonly Stack<ContactRecord> pool = new();
    private readonly List<ContactEvent> events = new();
    private readonly List<ContactRecord> unsettled = new();
    private readonly List<ContactRecord> stays = new();

    // Receivers of the calls in progress; a nested call (a handler disabling a collider) stacks above.
    private readonly List<Behaviour> receivers = new();
    private readonly Stack<List<ContactRecord>> scratch = new();
    private long step;

    public TrackMode Mode = TrackMode.Silent;

    // ---- recording ----

    public bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider2D a && contact.FixtureB.Tag is Collider2D b) Begin(a, b, contact);
        return true;
    }

    public void OnEndContact(Contact contact)
    {
        if (Mode == TrackMode.Ignore) return;
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b) return;
        if (Mode == TrackMode.Silent)
        {
            // The partner must be looked at again next step, or a sleeping one would never touch back.
            Wake(contact.FixtureA.Body);
            Wake(contact.FixtureB.Body);
        }
        End(a, b);
    }

    private static void Wake(Body body)
    {
        if (body.BodyType != BodyType.Static) body.Awake = true;
    }

    /// <summary>A fixture pair of these colliders started touching.</summary>
    public void Begin(Collider2D a, Collider2D b, Contact? contact)
    {
        if (Mode == TrackMode.Ignore) return;
        if (a.id > b.id) (a, b) = (b, a);
        ContactRecord rec = RecordOf(a, b);
        rec.Count++;
        if (rec.Count != 1) return;
        rec.BodyA = a.host?.Rigidbody;
        rec.BodyB = b.host?.Rigidbody;
        Capture(rec, contact);
        Enqueue(rec, enter: true);
    }

    /// <summary>
    /// A fluid particle's touch began (with a collider, or with another pool's particle): where, the
    /// normal pointing from <paramref name="a"/> to <paramref name="b"/>, and how fast each side moved.
    /// The pair then ends with <see cref="End"/> like any other.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BeginTouch(Collider2D a, Collider2D b, Vector2 point, Vector2 normal, Vector2 velocityA, Vector2 velocityB)
    {
        if (Mode == TrackMode.Ignore) return;
        if (a.id > b.id)
        {
            (a, b) = (b, a);
            (velocityA, velocityB) = (velocityB, velocityA);
            normal = -normal;
        }
        ContactRecord rec = RecordOf(a, b);
        rec.Count++;
        if (rec.Count != 1) return;
        rec.BodyA = a.host?.Rigidbody;
        rec.BodyB = b.host?.Rigidbody;
        rec.RelativeVelocity = velocityB - velocityA;
        rec.PointCount = rec.IsTrigger ? 0 : 1;
        rec.Normal = normal;
        rec.Point0 = point;
        Enqueue(rec, enter: true);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private ContactRecord RecordOf(Collider2D a, Collider2D b)
    {
        long key = Key(a, b);
        if (byPair.TryGetValue(key, out ContactRecord? rec)) return rec;
        rec = pool.Count > 0 ? pool.Pop() : new ContactRecord();
        rec.A = a;
        rec.B = b;
        rec.Key = key;
        rec.IsTrigger = a.isTrigger || b.isTrigger;
        byPair.Add(key, rec);
        a.records.Add(rec);
        b.records.Add(rec);
        return rec;
    }

    /// <summary>A fixture pair of these colliders stopped touching.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void End(Collider2D a, Collider2D b)
    {
        if (Mode == TrackMode.Ignore) return;
        if (!byPair.TryGetValue(Key(a, b), out ContactRecord? rec) || rec.Count == 0) return;
        rec.Count--;
        if (rec.Count > 0) return;
        if (Mode == TrackMode.Normal)
        {
            Enqueue(rec, enter: false);
            return;
        }
        if (!rec.Unsettled)
        {
            rec.Unsettled = true;
            unsettled.Add(rec);
        }
        // Rebuilt fixtures find their contacts in the next step; judge after it.
        rec.SettleStep = step + 1;
    }

    private static long Key(Collider2D a, Collider2D b)
        => a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private void Enqueue(ContactRecord rec, bool enter)
    {
        rec.Queued++;
        events.Add(new ContactEvent(rec, enter));
    }

    private static void Capture(ContactRecord rec, Contact? contact)
    {
        rec.RelativeVelocity = VelocityOf(rec.B) - VelocityOf(rec.A);
        rec.PointCount = 0;
        if (contact is null || rec.IsTrigger) return;
        contact.GetWorldManifold(out AVector2 normal, out var points);
        int count = Math.Min(contact.Manifold.PointCount, 2);
        bool flipped = !ReferenceEquals(contact.FixtureA.Tag, rec.A);
        rec.Normal = flipped ? -normal.ToNumerics() : normal.ToNumerics();
        rec.PointCount = count;
        if (count > 0) rec.Point0 = points[0].ToNumerics();
        if (count > 1) rec.Point1 = points[1].ToNumerics();
    }

    private static Vector2 VelocityOf(Collider2D c) => c.host is { } h ? h.Body.LinearVelocity.ToNumerics() : Vector2.Zero;

    // ---- questions ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool IsTouching(Collider2D a, Collider2D b)
        => byPair.TryGetValue(Key(a, b), out ContactRecord? rec) && rec.Count > 0;

    public bool IsTouchingLayers(Collider2D c, int layerMask)
    {
        foreach (ContactRecord rec in c.records)
        {
            if (rec.Count == 0) continue;
            Collider2D other = ReferenceEquals(rec.A, c) ? rec.B : rec.A;
            if ((layerMask & (1 << other.layerCached)) != 0) return true;
        }
        return false;
    }

    // ---- a collider leaving ----

    /// <summary>Closes every pair of a collider that is going away, sending the Exits it owes now.</summary>
    public void CloseAll(Collider2D c)
    {
        if (c.records.Count == 0) return;
        List<ContactRecord> list = scratch.Count > 0 ? scratch.Pop() : new List<ContactRecord>();
        list.AddRange(c.records);
        try
        {
            // Close them all first, so handlers see none of them touching.
            foreach (ContactRecord rec in list)
            {
                byPair.Remove(rec.Key);
                rec.A.records.Remove(rec);
                rec.B.records.Remove(rec);
                rec.Dead = true;
                rec.Count = 0;
            }
            foreach (ContactRecord rec in list)
            {
                if (rec.Reported) SendExit(rec);
                TryFree(rec);
            }
        }
        finally
        {
            list.Clear();
            scratch.Push(list);
        }
    }

    /// <summary>
    /// Lets go of the free records kept for reuse, as many as the most pairs ever open at once: called
    /// when the world has emptied, so a busy level's records do not outlive it.
    /// </summary>
    public void ReleasePool()
    {
        pool.Clear();
        pool.TrimExcess();
    }

    // ---- dispatch ----

    /// <summary>Sends the recorded Enters and Exits in order, settles rebuilt pairs, then sends trigger Stays.</summary>
    public void Dispatch(long stepNumber)
    {
        step = stepNumber;
        int done = 0;
        try
        {
            while (done < events.Count)
            {
                ContactEvent e = events[done++];
                ContactRecord rec = e.Record;
                // The event still holds the record while handlers run, so they cannot free it under us.
                if (!rec.Dead)
                {
                    if (e.Enter && !rec.Reported) SendEnter(rec);
                    else if (!e.Enter && rec.Reported) SendExit(rec);
                }
                rec.Queued--;
                TryFree(rec);
            }
        }
        finally
        {
            events.RemoveRange(0, done);
        }
        SettleUnsettled();
        SendStays();
    }

    private void SettleUnsettled()
    {
        int write = 0;
        for (int read = 0; read < unsettled.Count; read++)
        {
            ContactRecord rec = unsettled[read];
            if (rec.SettleStep > step)
            {
                unsettled[write++] = rec;
                continue;
            }
            rec.Unsettled = false;
            if (!rec.Dead && rec.Count == 0 && rec.Reported) SendExit(rec);
            TryFree(rec);
        }
        unsettled.RemoveRange(write, unsettled.Count - write);
    }

    private void SendStays()
    {
        int write = 0;
        for (int read = 0; read < stays.Count; read++)
        {
            ContactRecord rec = stays[read];
            if (rec.Dead || !rec.Reported)
            {
                rec.InStayList = false;
                TryFree(rec);
                continue;
            }
            stays[write++] = rec;
            if (rec.Count > 0 && rec.EnterStep < step) DeliverTrigger(rec, ContactHooks.TriggerStay);
        }
        stays.RemoveRange(write, stays.Count - write);
    }

    private void SendEnter(ContactRecord rec)
    {
        rec.Reported = true;
        rec.Version++;
        rec.EnterStep = step;
        if (rec.IsTrigger)
        {
            if (!rec.InStayList)
            {
                rec.InStayList = true;
                stays.Add(rec);
            }
            DeliverTrigger(rec, ContactHooks.TriggerEnter);
        }
        else
        {
            DeliverCollision(rec, enter: true);
        }
    }

    private void SendExit(ContactRecord rec)
    {
        rec.Reported = false;
        rec.Version++;
        if (rec.IsTrigger) DeliverTrigger(rec, ContactHooks.TriggerExit);
        else DeliverCollision(rec, enter: false);
    }

    private void TryFree(ContactRecord rec)
    {
        if (rec.Queued > 0 || rec.Unsettled || rec.InStayList) return;
        if (!rec.Dead)
        {
            if (rec.Count > 0 || rec.Reported) return;
            byPair.Remove(rec.Key);
            rec.A.records.Remove(rec);
            rec.B.records.Remove(rec);
        }
        rec.Reset();
        pool.Push(rec);
    }

    // ---- calling behaviours ----

    private void DeliverTrigger(ContactRecord rec, ContactHooks hook)
    {
        int version = rec.Version;
        CallTrigger(rec, version, rec.A, rec.BodyA, rec.B, hook);
        if (rec.Version == version) CallTrigger(rec, version, rec.B, rec.BodyB, rec.A, hook);
    }

    private void CallTrigger(ContactRecord rec, int version, Collider2D self, Rigidbody2D? selfBody, Collider2D other, ContactHooks hook)
    {
        int start = Collect(self, selfBody, hook);
        try
        {
            for (int i = start; i < receivers.Count && rec.Version == version; i++)
            {
                Behaviour b = receivers[i];
                if (!Listening(b)) continue;
                switch (hook)
                {
                    case ContactHooks.TriggerEnter: b.OnTriggerEnter2D(other); break;
                    case ContactHooks.TriggerStay: b.OnTriggerStay2D(other); break;
                    default: b.OnTriggerExit2D(other); break;
                }
            }
        }
        finally
        {
            receivers.RemoveRange(start, receivers.Count - start);
        }
    }

    private void DeliverCollision(ContactRecord rec, bool enter)
    {
        int version = rec.Version;
        ContactHooks hook = enter ? ContactHooks.CollisionEnter : ContactHooks.CollisionExit;
        Vector2 relative = enter ? rec.RelativeVelocity : CurrentVelocity(rec.BodyB) - CurrentVelocity(rec.BodyA);
        CallCollision(rec, version, hook, sideA: true, relative);
        if (rec.Version == version) CallCollision(rec, version, hook, sideA: false, -relative);
    }

    private static Vector2 CurrentVelocity(Rigidbody2D? body) => EngineObject.IsAlive(body) ? body.velocity : Vector2.Zero;

    private void CallCollision(ContactRecord rec, int version, ContactHooks hook, bool sideA, Vector2 relative)
    {
        Collider2D self = sideA ? rec.A : rec.B, other = sideA ? rec.B : rec.A;
        Rigidbody2D? selfBody = sideA ? rec.BodyA : rec.BodyB, otherBody = sideA ? rec.BodyB : rec.BodyA;
        int start = Collect(self, selfBody, hook);
        try
        {
            if (start == receivers.Count) return;
            Collision2D view = sideA ? rec.ViewA ??= new Collision2D() : rec.ViewB ??= new Collision2D();
            view.Fill(other, self, otherBody, selfBody, relative);
            if (hook == ContactHooks.CollisionEnter)
                view.SetPoints(rec.PointCount, rec.Point0, rec.Point1, sideA ? -rec.Normal : rec.Normal);
            for (int i = start; i < receivers.Count && rec.Version == version; i++)
            {
                Behaviour b = receivers[i];
                if (!Listening(b)) continue;
                if (hook == ContactHooks.CollisionEnter) b.OnCollisionEnter2D(view);
                else b.OnCollisionExit2D(view);
            }
        }
        finally
        {
            receivers.RemoveRange(start, receivers.Count - start);
        }
    }

    private static bool Listening(Behaviour b) => b.isActiveAndEnabled && !b.gameObject.destroyQueued;

    /// <summary>Stacks the listening behaviours of the collider's object and of its body's object.</summary>
    private int Collect(Collider2D self, Rigidbody2D? selfBody, ContactHooks hook)
    {
        int start = receivers.Count;
        GameObject? own = self.Owner;
        if (own is not null) CollectOn(own, hook);
        GameObject? bodyObject = selfBody?.Owner;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own)) CollectOn(bodyObject, hook);
        return start;
    }

    private void CollectOn(GameObject go, ContactHooks hook)
    {
        if (!go.activeInHierarchy || go.destroyQueued || go.IsDestroyed) return;
        List<Component> components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && (ContactHookCache.Of(b.GetType()) & hook) != 0) receivers.Add(b);
    }
}
