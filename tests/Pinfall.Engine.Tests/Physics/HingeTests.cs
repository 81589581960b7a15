/*
 * Tests how a hinge joint holds, limits, carries and releases a body. Most tests start from
 * HungPlank, which hangs a plank from the world by its left end, and then change the joint or its
 * partner before letting the simulation run. They judge the result from positions and the joint
 * angle with small tolerances, since the solver only approximates an ideal hinge.
 */
using System.Numerics;
using Pinfall.Engine.Physics;

namespace Pinfall.Engine.Tests.Physics;

public sealed class HingeTests : PhysicsFixture
{
    /// <summary>A plank hung from the world by its left end.</summary>
    private (Rigidbody2D plank, HingeJoint2D hinge) HungPlank()
    {
        Rigidbody2D plank = Box("Plank", new Vector2(1f, 2f), new Vector2(2f, 0.2f));
        HingeJoint2D hinge = plank.gameObject.AddComponent<HingeJoint2D>();
        // The anchor is in the plank's own space: 1 to the left of a centre at (1, 2) puts the
        // pivot at (0, 2). No connected body is set, so the pivot is fixed in the world.
        hinge.anchor = new Vector2(-1f, 0f);
        return (plank, hinge);
    }

    [Fact]
    public void A_hinge_holds_its_body_at_the_pivot_and_disabling_it_lets_go_at_once()
    {
        (Rigidbody2D plank, HingeJoint2D hinge) = HungPlank();
        host.RunSeconds(2);

        // It swings down about the pivot at (0, 2) and never falls away.
        Assert.True(Vector2.Distance(hinge.worldAnchor, new Vector2(0f, 2f)) < 0.02f);
        // The centre hangs 1 from the pivot; the extra 0.05 is the stretch allowed to the solver.
        Assert.True(Vector2.Distance(plank.transform.position, new Vector2(0f, 2f)) < 1.05f);
        Assert.True(plank.transform.position.Y < 1.8f);

        hinge.enabled = false;
        Vector2 before = plank.transform.position;
        host.RunSeconds(0.5);
        // Half a second of free fall covers about 1.2, so a drop of more than 1 shows that nothing
        // holds the plank back.
        Assert.True(plank.transform.position.Y < before.Y - 1f);

        hinge.enabled = true;
        // Read before any step runs, so it is the place where the plank happened to be when the
        // hinge came back, not the first pivot at (0, 2).
        Vector2 rejoined = hinge.worldAnchor;
        host.RunSeconds(1);
        Assert.True(Vector2.Distance(hinge.worldAnchor, rejoined) < 0.05f, "a new hinge holds where the body was");
    }

    [Fact]
    public void Limits_keep_the_turn_within_range()
    {
        (_, HingeJoint2D hinge) = HungPlank();
        hinge.useLimits = true;
        hinge.limits = new JointAngleLimits2D(-30f, 30f);
        host.RunSeconds(2);
        // The weight pulls the free right end down, which is a turn in the negative direction, so
        // the plank comes to rest against the lower limit of -30.
        Assert.InRange(hinge.jointAngle, -32.5f, -28f);
        Assert.True(Vector2.Distance(hinge.worldAnchor, new Vector2(0f, 2f)) < 0.02f);
    }

    [Fact]
    public void A_hinge_to_another_body_carries_it_along()
    {
        Rigidbody2D frame = Box("Frame", new Vector2(0f, 2f), new Vector2(0.4f, 0.4f), RigidbodyType2D.Kinematic);
        (Rigidbody2D plank, HingeJoint2D hinge) = HungPlank();
        hinge.connectedBody = frame;
        host.RunSeconds(0.5);

        // The frame sits exactly at the pivot and travels 60 * 0.02 = 1.2 in total. It moves in
        // small steps, one per frame, so the joint can drag the plank along behind it.
        for (int i = 0; i < 60; i++)
        {
            frame.transform.position += new Vector2(0.02f, 0f);
            host.RunFrame();
        }
        Assert.True(Vector2.Distance(hinge.worldAnchor, frame.transform.position) < 0.05f);
        Assert.InRange(Vector2.Distance(plank.transform.position, frame.transform.position), 0.95f, 1.05f);
    }

    [Fact]
    public void Hiding_the_connected_body_frees_the_hinged_one()
    {
        Rigidbody2D frame = Box("Frame", new Vector2(0f, 2f), new Vector2(0.4f, 0.4f), RigidbodyType2D.Kinematic);
        (Rigidbody2D plank, HingeJoint2D hinge) = HungPlank();
        hinge.connectedBody = frame;
        host.RunSeconds(0.5);
        frame.gameObject.SetActive(false);
        host.RunSeconds(0.5);
        Assert.True(plank.transform.position.Y < 0.5f);
    }

    [Fact]
    public void A_hinge_pulled_harder_than_its_break_force_breaks_and_goes_away()
    {
        (Rigidbody2D plank, HingeJoint2D hinge) = HungPlank();
        plank.mass = 5f;
        hinge.breakForce = 20f; // less than the plank's weight of about 49 N
        host.RunSeconds(0.5);
        // Breaking destroys the component rather than disabling it, so code that keeps a reference
        // to a hinge has to expect it to be gone.
        Assert.True(hinge.IsDestroyed);
        Assert.True(plank.transform.position.Y < 1.5f);
        Assert.Null(plank.GetComponent<HingeJoint2D>());
    }
}
