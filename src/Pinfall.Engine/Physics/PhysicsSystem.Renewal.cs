using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pinfall.Engine.Physics;

// The library's world keeps, for as long as it lives, what the busiest moment it saw needed: pooled
// contacts, the island's and the contact solver's arrays, tree nodes, and the bodies it last solved.
// Once every body has left (a level cleared) it is made anew, so a cleared level leaves none of that
// behind and the next one starts from an empty world.
public sealed partial class PhysicsSystem
{
    /// <summary>A body entered the library's world since it was made.</summary>
    private bool libraryUsed;

    private (World World, Body Ground) NewLibraryWorld(AVector2 gravity)
    {
        var world = new World(gravity);
        world.ContactManager.ContactFilter = ShouldCollide;
        world.ContactManager.BeginContact = Contacts.OnBeginContact;
        world.ContactManager.EndContact = Contacts.OnEndContact;
        return (world, world.CreateBody(AVector2.Zero, 0f, BodyType.Static));
    }

    /// <summary>At the start of a step: when no body is left, the world, pools and query lists start afresh.</summary>
    private void RenewWhenEmpty()
    {
        if (!libraryUsed || hosts.Count > 0) return;
        libraryUsed = false;
        (aether, ground) = NewLibraryWorld(aether.Gravity);
        needPairs = false;
        Contacts.ReleasePool();
        rayHits.Clear();
        particleHits.Clear();
        found.Clear();
    }
}
