using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Timing;

namespace Pinfall.Game.Characters;

/// <summary>
/// Walks a character: tests every physics step whether it stands on something, steers the body's
/// horizontal speed toward the one asked for with critically damped smoothing, turns the character to
/// face the way it goes by mirroring its scale, and hops on request. In the air it leaves the body to gravity.
/// </summary>
public sealed class CharacterController2D : Behaviour
{
    /// <summary>Radius of the ground test circle around <see cref="m_GroundCheck"/>, in world units.</summary>
    public const float k_GroundedRadius = 0.4f;

    // Enough for the character's own colliders and then some: one collider of another object is all the test needs.
    private const int GroundProbeCapacity = 16;

    /// <summary>Size of the upward force of a hop, applied over one physics step.</summary>
    public float m_JumpForce = 400f;

    /// <summary>Smoothing time of the speed, in seconds.</summary>
    public float m_MovementSmoothing = 0.05f;

    /// <summary>The point at the character's feet; centre of the ground test.</summary>
    public Transform? m_GroundCheck;

    [NotCopied] private bool m_Grounded;

    [NotCopied] private Rigidbody2D? m_Body;

    [NotCopied] private bool m_FacingRight = true;

    /// <summary>Rate state of the smoothing, carried from one move to the next; z stays 0.</summary>
    [NotCopied] private Vector3 velocity;

    [NotCopied] private readonly Collider2D[] groundProbe = new Collider2D[GroundProbeCapacity];

    [NotCopied] private bool reportedNoGroundCheck;

    /// <summary>Result of the last ground test; a hop clears it until the next test.</summary>
    public bool IsGrounded => m_Grounded;

    /// <summary>Which way the character faces.</summary>
    public bool IsFacingRight => m_FacingRight;

    protected override void Awake()
    {
        m_Body = GetComponent<Rigidbody2D>();
        // A character placed mirrored starts out facing left.
        if (transform.localScale.X == -1f) m_FacingRight = false;
    }

    protected override void FixedUpdate()
    {
        m_Grounded = false;
        if (m_GroundCheck == null)
        {
            ReportNoGroundCheck();
            return;
        }
        int count = Physics2D.OverlapCircleNonAlloc(m_GroundCheck.position, k_GroundedRadius, groundProbe);
        for (int i = 0; i < count; i++)
        {
            // The character's own colliders are not ground; those of its children are.
            if (groundProbe[i].gameObject != gameObject) m_Grounded = true;
            groundProbe[i] = null!;
        }
    }

    /// <summary>
    /// Steers toward the horizontal speed <paramref name="move"/> (world units a second, negative is left)
    /// and hops when <paramref name="jump"/> is set; does nothing at all while the character is in the air.
    /// </summary>
    public void Move(float move, bool jump)
    {
        if (!m_Grounded || m_Body == null) return;

        Vector2 current = m_Body.velocity;
        var target = new Vector3(move, current.Y, 0f);
        Vector3 smoothed = SmoothDamp(new Vector3(current, 0f), target, ref velocity, m_MovementSmoothing, Time.deltaTime);
        m_Body.velocity = new Vector2(smoothed.X, smoothed.Y);

        if (move > 0f && !m_FacingRight) Flip();
        else if (move < 0f && m_FacingRight) Flip();

        if (jump)
        {
            Log.Debug("Jump");
            m_Grounded = false;
            m_Body.AddForce(new Vector2(0f, m_JumpForce), ForceMode2D.Force);
        }
    }

    /// <summary>Turns the character the other way; mirroring the object mirrors its children too.</summary>
    public void Flip()
    {
        m_FacingRight = !m_FacingRight;
        Vector2 scale = transform.localScale;
        scale.X *= -1f;
        transform.localScale = scale;
    }

    /// <summary>
    /// The critically damped ease-in/ease-out smoothing (Game Programming Gems 4): moves
    /// <paramref name="current"/> toward <paramref name="target"/> over about <paramref name="smoothTime"/>
    /// seconds without passing it. <paramref name="rate"/> carries the speed of the change between calls.
    /// </summary>
    private static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 rate, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        Vector3 change = current - target;
        Vector3 temp = (rate + omega * change) * deltaTime;
        rate = (rate - omega * temp) * exp;
        Vector3 output = target + (change + temp) * exp;
        // A step that would carry past the target lands on it and the motion stops there.
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            rate = Vector3.Zero;
        }
        return output;
    }

    private void ReportNoGroundCheck()
    {
        if (reportedNoGroundCheck) return;
        reportedNoGroundCheck = true;
        Log.Warning($"pinfall: {name} has a CharacterController2D without m_GroundCheck; it never stands on ground and cannot walk.");
    }
}
