using nkast.Aether.Physics2D.Dynamics;

namespace Pinfall.Engine.Physics;

/// <summary>
/// One simulated body and what rides on it: a Rigidbody2D's body, or the static body made for a
/// collider that has no Rigidbody2D above it.
/// </summary>
internal sealed class BodyHost
{
    public BodyHost(Rigidbody2D? rigidbody, Collider2D? staticOwner)
    {
        Rigidbody = rigidbody;
        StaticOwner = staticOwner;
        Body = new Body { Tag = this };
        if (rigidbody is not null) Body.BodyType = BodyType.Dynamic;
    }

    public readonly Body Body;

    /// <summary>The component owning the body; null for a collider's own static body.</summary>
    public readonly Rigidbody2D? Rigidbody;

    /// <summary>The collider this static body was made for, when there is no Rigidbody2D.</summary>
    public readonly Collider2D? StaticOwner;

    /// <summary>Colliders whose fixtures are on this body, in the order they were built.</summary>
    public readonly List<Collider2D> Colliders = new();

    /// <summary>Hinges using this body, told when it leaves the simulation.</summary>
    public readonly List<HingeJoint2D> Joints = new();

    /// <summary>The body is in the physics world.</summary>
    public bool InWorld;

    /// <summary>The host is in the system's list of hosts (it may linger there a step after leaving the world).</summary>
    public bool InList;

    /// <summary>The body was awake as the step began, so the step may have moved it.</summary>
    public bool AwakeBefore;

    /// <summary>The fluid step that last gathered this body, and its place among that step's bodies.</summary>
    public int FluidStamp = int.MinValue;
    public int FluidIndex;

    /// <summary>Where the liquid saw the body at the end of the step before that one, and then.</summary>
    public SolidPose FluidPose0;
    public SolidPose FluidPose1;

    /// <summary>The transform the body follows and writes back to.</summary>
    public Transform Transform => Rigidbody is not null ? Rigidbody.transform : StaticOwner!.transform;
}
