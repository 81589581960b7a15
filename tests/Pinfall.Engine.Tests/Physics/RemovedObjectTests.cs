using System.Numerics;
using System.Runtime.CompilerServices;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Physics;

/// <summary>
/// What the physics keeps of objects that are gone: nothing. A level played for hours comes and goes
/// thousands of times, and every scrap of an old one held on to keeps all of it alive.
/// </summary>
public sealed class RemovedObjectTests : PhysicsFixture
{
    [Fact]
    public void A_destroyed_body_that_touched_another_and_its_contact_are_let_go()
    {
        Ground();
        Rigidbody2D other = Box("Other", new Vector2(0f, 0.5f), Vector2.One);
        WeakReference gone = DropAndDestroy();
        // The box below goes on alone, and reuses what the physics keeps for touches and islands.
        RunSteps(30);
        other.gameObject.transform.position = new Vector2(3f, 2f);
        RunSteps(60);

        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }
        Assert.False(gone.IsAlive, "the physics still holds the destroyed box");
    }

    [Fact]
    public void A_cleared_pile_leaves_none_of_its_contacts_in_the_physics_and_the_next_one_plays_as_before()
    {
        List<WeakReference> contacts = PileUpAndClear();
        RunSteps(2);
        Collect();
        int held = contacts.Count(c => c.IsAlive);
        Assert.True(held == 0, $"the physics still holds {held} of the {contacts.Count} contacts of the cleared pile");

        // The world that follows falls, touches and hangs from the world as the first did.
        Ground();
        Rigidbody2D box = Box("Box", new Vector2(0f, 2f), Vector2.One);
        Listen(box.gameObject);
        Rigidbody2D plank = Box("Plank", new Vector2(4f, 3f), new Vector2(2f, 0.2f));
        HingeJoint2D hinge = plank.gameObject.AddComponent<HingeJoint2D>();
        hinge.anchor = new Vector2(-1f, 0f);
        RunSteps(100);
        Assert.Contains(Calls("Box"), c => c.StartsWith("CollisionEnter Ground", StringComparison.Ordinal));
        Assert.InRange(box.transform.position.Y, 0.45f, 0.55f);
        Assert.True(Vector2.Distance(hinge.worldAnchor, new Vector2(3f, 3f)) < 0.02f, "the plank hangs from where its hinge was");
    }

    private static void Collect()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true);
            GC.WaitForPendingFinalizers();
        }
    }

    /// <summary>
    /// A level of boxes piled in rows on a floor, many touching at once, then destroyed with its floor:
    /// the library's contacts and the tracker's records of the pile as weak references.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private List<WeakReference> PileUpAndClear()
    {
        var level = new GameObject("Level");
        Ground().transform.SetParent(level.transform);
        var pile = new List<Rigidbody2D>();
        for (int row = 0; row < 6; row++)
        {
            for (int col = 0; col < 8; col++)
            {
                Rigidbody2D box = Box($"Box {row} {col}", new Vector2(col * 0.55f - 2f, 0.3f + row * 0.55f), new Vector2(0.5f, 0.5f));
                box.transform.SetParent(level.transform);
                pile.Add(box);
            }
        }
        RunSteps(60);
        var contacts = new List<WeakReference>();
        foreach (Rigidbody2D box in pile)
        {
            Collider2D c = box.GetComponent<Collider2D>()!;
            foreach (ContactRecord r in c.records) contacts.Add(new WeakReference(r));
            for (var edge = c.fixtures[0].Body.ContactList; edge is not null; edge = edge.Next) contacts.Add(new WeakReference(edge.Contact));
        }
        Assert.True(contacts.Count > 100, $"the pile should touch in many places, not {contacts.Count}");
        EngineObject.Destroy(level);
        host.RunFrame();
        return contacts;
    }

    /// <summary>
    /// A box that falls onto the other and lies there, one island with it, then is destroyed while the
    /// pile still moves; its object as a weak reference.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference DropAndDestroy()
    {
        Rigidbody2D box = Box("Box", new Vector2(0f, 2f), Vector2.One);
        Listen(box.gameObject);
        RunSteps(20);
        Assert.Contains(Calls("Box"), c => c.StartsWith("CollisionEnter Other", StringComparison.Ordinal));
        var gone = new WeakReference(box.gameObject);
        EngineObject.Destroy(box.gameObject);
        host.RunFrame();
        return gone;
    }
}
