/*
 * Checks how transforms combine position, rotation and scale through their parents, and what
 * changes when an object moves to another parent. The tests build small hierarchies whose world
 * values can be worked out by hand, then read them back through the transform. The host is created
 * first because objects made with new join its world, whose root list some tests inspect.
 */
using System.Numerics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Scene;

public sealed class TransformTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance and not per component, since rotations leave small float errors; a
    /// distance equal to the tolerance already fails.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f)
    {
        Assert.True(Vector2.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_placement_goes_through_the_parent_chain()
    {
        var parent = new GameObject("chamber");
        parent.transform.localPosition = new Vector2(2, 1);
        parent.transform.localRotation = 90;
        parent.transform.localScale = new Vector2(2, 2);
        var child = parent.CreateChild("pin");
        // Scale applies first, then rotation, then the offset: (1, 0) doubles to (2, 0), turns by
        // 90 to (0, 2) and lands at (2, 3).
        child.transform.localPosition = new Vector2(1, 0);
        child.transform.localRotation = 45;

        // Local +x of the parent points up the world's y and is two units long.
        Near(new Vector2(2, 3), child.transform.position);
        Assert.Equal(135f, child.transform.rotation, 3);
        Near(new Vector2(2, 2), child.transform.lossyScale);
        Near(new Vector2(1, 0), parent.transform.InverseTransformPoint(child.transform.position));
        // Left is local -x turned by the world rotation: at 135 degrees that is (0.707, -0.707).
        // The scale of 2 doesn't lengthen it.
        Near(Vector2.Normalize(new Vector2(1, -1)), child.transform.left);

        parent.transform.position = Vector2.Zero;
        Near(new Vector2(0, 2), child.transform.position); // the cached matrix followed the move
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_placement_or_the_local_one(bool worldPositionStays)
    {
        var a = new GameObject("a");
        a.transform.position = new Vector2(5, 0);
        var b = new GameObject("b");
        b.transform.position = new Vector2(-1, 2);
        b.transform.localRotation = 180;
        var item = a.CreateChild("item");
        item.transform.localPosition = new Vector2(1, 1);
        Vector2 worldBefore = item.transform.position;

        // The item stands at world (6, 1). Keeping that needs a new local position of (-7, 1);
        // keeping local (1, 1) turns it by 180 to (-1, -1) and adds (-1, 2), giving (-2, 1).
        item.transform.SetParent(b.transform, worldPositionStays);

        Assert.Same(b.transform, item.transform.parent);
        Assert.Equal(0, b.transform.GetChild(0).GetSiblingIndex());
        if (worldPositionStays)
        {
            Near(worldBefore, item.transform.position);
        }
        else
        {
            Near(new Vector2(1, 1), item.transform.localPosition);
            Near(new Vector2(-2, 1), item.transform.position);
        }
        Assert.Empty(a.transform.Children);
        // A child must never be listed as a root as well, not even after leaving its former
        // parent.
        Assert.DoesNotContain(item, host.World.Roots);
    }

    [Fact]
    public void Setting_world_rotation_and_position_under_a_rotated_parent_round_trips()
    {
        var parent = new GameObject("p");
        parent.transform.localRotation = 30;
        parent.transform.localPosition = new Vector2(1, -1);
        var child = parent.CreateChild("c");
        child.transform.rotation = 10;
        child.transform.position = new Vector2(3, 4);
        Assert.Equal(10f, child.transform.rotation, 3);
        // The local angle is 10 - 30 = -20, which is reported as 340. The world angle still reads
        // 10, so setting the position afterwards didn't disturb it.
        Assert.Equal(340f, child.transform.localRotation, 3);
        Near(new Vector2(3, 4), child.transform.position);
    }

    [Fact]
    public void Moving_under_a_hidden_parent_hides_and_moving_out_shows()
    {
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var item = new GameObject("item");
        // The item itself is never deactivated; it reads as inactive just because an ancestor is,
        // so leaving that parent is enough to show it again.
        item.transform.SetParent(hidden.transform);
        Assert.False(item.activeInHierarchy);
        item.transform.SetParent(null);
        Assert.True(item.activeInHierarchy);
        Assert.Contains(item, host.World.Roots);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var root = new GameObject("root");
        var child = root.CreateChild("child");
        // Such a link would close the parent chain into a loop with no root, so the call is
        // refused with an exception.
        Assert.Throws<InvalidOperationException>(() => root.transform.SetParent(child.transform));
    }
}
