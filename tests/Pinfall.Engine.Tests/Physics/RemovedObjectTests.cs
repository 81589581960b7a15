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
