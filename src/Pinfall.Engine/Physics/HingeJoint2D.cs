using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Pinfall.Engine.Physics;

/// <summary>
/// Pins this object's body to a point: on another body, or in the world when <see cref="connectedBody"/>
/// is null. The body turns freely about the point, within <see cref="limits"/> when they are on.
/// Disabling the hinge lets the bodies go at once; enabling it joins them again where they are.
/// </summary>
public sealed class HingeJoint2D : Component
{
    private bool enabledSelf = true;
    private Rigidbody2D? connected;
    private Vector2 anchorValue;
    private Vector2 connectedAnchorValue;
    private bool autoConfigure = true;
    private bool limitsOn;
    private JointAngleLimits2D limitValues;
    private float breakForceValue = float.PositiveInfinity;
    private bool collide;

    [NotCopied] internal RevoluteJoint? native;
    [NotCopied] internal BodyHost? hostA;
    [NotCopied] internal BodyHost? hostB;
    [NotCopied] internal PhysicsSystem? system;
    [NotCopied] internal bool dirty;

    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (value) system?.MarkDirty(this);
            else system?.Unjoin(this);
        }
    }

    /// <summary>The body this one hangs from, or null to hang from a fixed point in the world.</summary>
    public Rigidbody2D? connectedBody
    {
        get => connected;
        set
        {
            connected = value;
            Changed();
        }
    }

    /// <summary>The pivot on this body, in its object's own space.</summary>
    public Vector2 anchor
    {
        get => anchorValue;
        set
        {
            anchorValue = value;
            Changed();
        }
    }

    /// <summary>The pivot on the connected body (its own space), or in the world without one.</summary>
    public Vector2 connectedAnchor
    {
        get => connectedAnchorValue;
        set
        {
            connectedAnchorValue = value;
            autoConfigure = false;
            Changed();
        }
    }

    /// <summary>Place the connected pivot where this body's pivot is when the hinge is made.</summary>
    public bool autoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set
        {
            autoConfigure = value;
            Changed();
        }
    }

    public bool useLimits
    {
        get => limitsOn;
        set
        {
            limitsOn = value;
            if (native is not null) native.LimitEnabled = value;
        }
    }

    /// <summary>Allowed turn of this body relative to the connected one, in degrees from where the hinge was made.</summary>
    public JointAngleLimits2D limits
    {
        get => limitValues;
        set
        {
            limitValues = value;
            native?.SetLimits(value.min * Mathf.Deg2Rad, value.max * Mathf.Deg2Rad);
        }
    }

    /// <summary>The pull in newtons at which the hinge breaks and removes itself; infinite never breaks.</summary>
    public float breakForce
    {
        get => breakForceValue;
        set
        {
            breakForceValue = value;
            if (native is not null) native.Breakpoint = float.IsFinite(value) ? value : float.MaxValue;
        }
    }

    /// <summary>Whether the two hinged bodies collide with each other.</summary>
    public bool enableCollision
    {
        get => collide;
        set
        {
            collide = value;
            if (native is not null) native.CollideConnected = value;
        }
    }

    /// <summary>This body's turn relative to the connected one since the hinge was made, in degrees.</summary>
    public float jointAngle => native is null ? 0f : native.JointAngle * Mathf.Rad2Deg;

    /// <summary>The hinge's pivot on this body, in the world.</summary>
    public Vector2 worldAnchor => native is not null ? native.WorldAnchorB.ToNumerics() : Owner is null ? anchorValue : transform.TransformPoint(anchorValue);

    private void Changed()
    {
        if (native is not null || dirty) system?.MarkDirty(this);
    }

    /// <summary>
    /// Makes the library's joint between the two bodies where their transforms stand now (a body moved
    /// by code this frame has not been teleported yet, so its own pose may be stale).
    /// </summary>
    internal RevoluteJoint Create(Body own, Body other, float ownAngle, float otherAngle)
    {
        Vector2 pivot = transform.TransformPoint(anchorValue);
        bool hasOther = EngineObject.IsAlive(connected);
        Vector2 otherPivot;
        if (autoConfigure)
        {
            otherPivot = pivot;
            connectedAnchorValue = hasOther ? connected!.transform.InverseTransformPoint(pivot) : pivot;
        }
        else
        {
            otherPivot = hasOther ? connected!.transform.TransformPoint(connectedAnchorValue) : connectedAnchorValue;
        }
        Vector2 localOwn = BodyLocal(transform, pivot);
        Vector2 localOther = hasOther ? BodyLocal(connected!.transform, otherPivot) : otherPivot;
        // The connected body is the joint's first body, so the joint angle is this body's turn.
        var joint = new RevoluteJoint(other, own, localOther.ToAether(), localOwn.ToAether(), false)
        {
            CollideConnected = collide,
            LimitEnabled = limitsOn,
            Breakpoint = float.IsFinite(breakForceValue) ? breakForceValue : float.MaxValue,
            ReferenceAngle = ownAngle - otherAngle,
        };
        joint.SetLimits(limitValues.min * Mathf.Deg2Rad, limitValues.max * Mathf.Deg2Rad);
        return joint;
    }

    /// <summary>A world point in a body's frame: its object's position and turn, without scale.</summary>
    private static Vector2 BodyLocal(Transform body, Vector2 world) => VectorMath.Rotate(world - body.position, -body.rotation);

    internal bool ShouldExist => enabledSelf && !IsDestroyed && Owner is { activeInHierarchy: true };

    internal Rigidbody2D? Connected => connected;

    internal override void OnAttached()
    {
        system = gameObject.World.Physics;
        system.Register(this);
    }

    internal override void OnBecameActive()
    {
        if (enabledSelf) system?.MarkDirty(this);
    }

    internal override void OnBecameInactive() => system?.Unjoin(this);

    internal override void OnRemoved() => system?.Forget(this);
}
