using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Pinfall.Engine.Physics;

/// <summary>
/// Puts an object under the physics: it falls, is pushed and pushes, and its transform follows the
/// body after every step. The colliders on the object and its children are the body's shape. Moving
/// the transform by code (a script, a tween) teleports the body before the next step.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D type = RigidbodyType2D.Dynamic;
    private float massValue = 1f;
    private bool autoMass;
    private float gravity = 1f;
    private float linearDrag;
    private float angularDragValue = 0.05f;
    private RigidbodyConstraints2D constraintFlags;
    private bool simulatedFlag = true;

    [NotCopied] internal readonly BodyHost host;
    [NotCopied] internal PhysicsSystem? system;
    [NotCopied] internal Vector2 frozenPosition;
    [NotCopied] internal bool hasMove;
    [NotCopied] internal Vector2 moveTarget;
    [NotCopied] internal bool hasTurn;
    [NotCopied] internal float turnTarget;
    [NotCopied] internal bool moving;

    public Rigidbody2D()
    {
        host = new BodyHost(this, null);
        Apply();
    }

    internal Body Body => host.Body;

    /// <summary>Dynamic, kinematic or static; a change takes effect in the next step.</summary>
    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            if (system is not null && host.InWorld) system.ChangeBodyType(this);
            else PushBodyType();
            ApplyMass();
        }
    }

    /// <summary>Kinematic (held in place by code) or dynamic; releasing a held body lets it fall in the next step.</summary>
    public bool isKinematic
    {
        get => type == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 velocity
    {
        get => Body.LinearVelocity.ToNumerics();
        set
        {
            if ((constraintFlags & RigidbodyConstraints2D.FreezePositionX) != 0) value.X = 0f;
            if ((constraintFlags & RigidbodyConstraints2D.FreezePositionY) != 0) value.Y = 0f;
            Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Turning speed in degrees per second, counter-clockwise positive.</summary>
    public float angularVelocity
    {
        get => Body.AngularVelocity * Mathf.Rad2Deg;
        set
        {
            if ((constraintFlags & RigidbodyConstraints2D.FreezeRotation) != 0) value = 0f;
            Body.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    /// <summary>Mass in kilograms; with <see cref="useAutoMass"/> it comes from the colliders' area and density.</summary>
    public float mass
    {
        get
        {
            if (!autoMass || type != RigidbodyType2D.Dynamic) return massValue;
            system?.Flush();
            return Body.Mass;
        }
        set
        {
            massValue = Math.Max(value, 1e-4f);
            ApplyMass();
        }
    }

    /// <summary>Take the mass from the colliders (area times density) instead of <see cref="mass"/>.</summary>
    public bool useAutoMass
    {
        get => autoMass;
        set
        {
            autoMass = value;
            ApplyMass();
        }
    }

    /// <summary>How strongly gravity pulls this body: 0 floats, 1 is normal.</summary>
    public float gravityScale
    {
        get => gravity;
        set
        {
            gravity = value;
            Body.IgnoreGravity = gravity != 1f;
        }
    }

    /// <summary>Linear damping: the share of speed lost per second, roughly.</summary>
    public float drag
    {
        get => linearDrag;
        set
        {
            linearDrag = Math.Max(0f, value);
            Body.LinearDamping = linearDrag;
        }
    }

    /// <summary>Angular damping.</summary>
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = Math.Max(0f, value);
            Body.AngularDamping = angularDragValue;
        }
    }

    /// <summary>Axes frozen in place; set or cleared at any time. A frozen coordinate stays where it was when frozen.</summary>
    public RigidbodyConstraints2D constraints
    {
        get => constraintFlags;
        set
        {
            constraintFlags = value;
            frozenPosition = position;
            Body.FixedRotation = (value & RigidbodyConstraints2D.FreezeRotation) != 0;
            // Back through the setter, so that a newly frozen axis stops moving at once.
            Vector2 current = velocity;
            velocity = current;
        }
    }

    /// <summary>Shorthand for the rotation constraint.</summary>
    public bool freezeRotation
    {
        get => (constraintFlags & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => constraints = value ? constraintFlags | RigidbodyConstraints2D.FreezeRotation : constraintFlags & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>
    /// Whether the body is in the simulation at all. Turning it off removes the body and its colliders
    /// at once, sending the Exits they owe.
    /// </summary>
    public bool simulated
    {
        get => simulatedFlag;
        set
        {
            if (simulatedFlag == value) return;
            simulatedFlag = value;
            if (system is null || !Owner!.activeInHierarchy) return;
            if (value) system.AddBody(this);
            else system.RemoveBody(this, goingAway: false);
        }
    }

    /// <summary>The body's world position; setting it teleports the body and its object.</summary>
    public Vector2 position
    {
        get => host.InWorld ? Body.Position.ToNumerics() : Owner is null ? Vector2.Zero : transform.position;
        set
        {
            if (system is not null && host.InWorld) system.Teleport(this, value, rotation);
            else if (Owner is not null) transform.position = value;
        }
    }

    /// <summary>The body's world rotation in degrees; setting it turns the body and its object at once.</summary>
    public float rotation
    {
        get => host.InWorld ? Body.Rotation * Mathf.Rad2Deg : Owner is null ? 0f : transform.rotation;
        set
        {
            if (system is not null && host.InWorld) system.Teleport(this, position, value);
            else if (Owner is not null) transform.rotation = value;
        }
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector2 worldCenterOfMass
    {
        get
        {
            system?.Flush();
            return Body.WorldCenter.ToNumerics();
        }
    }

    /// <summary>Rotational inertia about the body's origin.</summary>
    public float inertia
    {
        get
        {
            system?.Flush();
            return Body.Inertia;
        }
    }

    /// <summary>Moves the body to a point over the next step, pushing what is in the way (for kinematic bodies).</summary>
    public void MovePosition(Vector2 target)
    {
        moveTarget = target;
        hasMove = true;
    }

    /// <summary>Turns the body to an angle in degrees over the next step.</summary>
    public void MoveRotation(float angle)
    {
        turnTarget = angle;
        hasTurn = true;
    }

    /// <summary>Pushes a dynamic body through its centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (type != RigidbodyType2D.Dynamic) return;
        system?.Flush();
        if (mode == ForceMode2D.Force) Body.ApplyForce(force.ToAether(), Body.WorldCenter);
        else Body.ApplyLinearImpulse(force.ToAether());
    }

    /// <summary>Pushes a dynamic body at a world point, turning it too when off its centre.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode2D mode = ForceMode2D.Force)
    {
        if (type != RigidbodyType2D.Dynamic) return;
        system?.Flush();
        if (mode == ForceMode2D.Force) Body.ApplyForce(force.ToAether(), point.ToAether());
        else Body.ApplyLinearImpulse(force.ToAether(), point.ToAether());
    }

    /// <summary>Turns a dynamic body: a torque over the next step, or an angular impulse at once.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (type != RigidbodyType2D.Dynamic) return;
        system?.Flush();
        if (mode == ForceMode2D.Force) Body.ApplyTorque(torque);
        else Body.ApplyAngularImpulse(torque);
    }

    /// <summary>Puts the body to sleep until something touches or moves it.</summary>
    public void Sleep() => Body.Awake = false;

    public void WakeUp() => Body.Awake = true;

    public bool IsSleeping() => !Body.Awake;

    public bool IsAwake() => Body.Awake;

    /// <summary>Whether one of this body's colliders touches <paramref name="collider"/> after the last step.</summary>
    public bool IsTouching(Collider2D collider)
    {
        foreach (Collider2D c in host.Colliders)
            if (c.IsTouching(collider)) return true;
        return false;
    }

    // ---- internals ----

    internal static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>Pushes every stored setting onto the body (after a copy, whose fields were set directly).</summary>
    private void Apply()
    {
        PushBodyType();
        Body.IgnoreGravity = gravity != 1f;
        Body.LinearDamping = linearDrag;
        Body.AngularDamping = angularDragValue;
        Body.FixedRotation = (constraintFlags & RigidbodyConstraints2D.FreezeRotation) != 0;
    }

    /// <summary>
    /// Hands the type to a body out of the world. A static switch there would reach for the world's broad
    /// phase, so a static type waits until the body joins the world (see PhysicsSystem.AddBody).
    /// </summary>
    private void PushBodyType()
    {
        if (host.InWorld || type != RigidbodyType2D.Static) Body.BodyType = ToAether(type);
    }

    internal void ApplyMass() => system?.ApplyMass(host);

    internal float ExplicitMass => massValue;

    internal override void OnAttached()
    {
        system = gameObject.World.Physics;
        Apply();
    }

    internal override void OnBecameActive()
    {
        if (simulatedFlag) system?.AddBody(this);
    }

    internal override void OnBecameInactive() => system?.RemoveBody(this, goingAway: false);

    internal override void OnRemoved() => system?.RemoveBody(this, goingAway: true);

    internal override void OnHierarchyChanged()
    {
        if (Owner is { activeInHierarchy: true }) system?.MarkSubtreeDirty(gameObject);
    }
}
