using System.Numerics;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Timing;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Services;
using static Pinfall.Game.Services.SoundManager;
using PointerInput = Pinfall.Engine.Input.Input;

namespace Pinfall.Game.Pins;

/// <summary>
/// The handle of a pulled pin, on the pin group's "LockDrag". The player drags it along the pin's own
/// axis; a pull of more than 0.7 outwards (the pin group's −x side) or a quick tap sends the pin out,
/// anything else snaps the handle back and shakes the head. The handle's rest point is its local origin.
/// </summary>
public sealed class Pin : Behaviour
{
    private const float PullOutDistance = 0.7f;
    private const float TapTime = 0.5f;
    private const float TapDistance = 0.1f;
    private const string HoldPin = "HoldPin";

    // Angles that are 45 or 135 degrees by design come out of the trigonometry a hair off; this keeps
    // "exactly 45 is horizontal, exactly 135 is vertical" true for them.
    private const float AxisAngleSlack = 1e-3f;

    public PinCheck? pinCheck;

    /// <summary>The last drag frame found the handle far enough outwards to let the pin go.</summary>
    public bool isPinOut;

    /// <summary>Game time of the last press; a release soon enough after it is a tap.</summary>
    public double timePress;

    public Hero? hero;

    /// <summary>Handle world position minus the pointer's world point at the press.</summary>
    private Vector3 mOffset;

    /// <summary>The handle's −x direction in world coordinates, taken at the press.</summary>
    private Vector3 forward;

    /// <summary>The handle's distance from its rest point at the start of the last drag frame.</summary>
    private float distance;

    /// <summary>The pin's axis is nearer the horizontal than the vertical: the pointer's x drives the drag.</summary>
    public bool IsOx
    {
        get
        {
            float cos = Math.Clamp(Vector3.Dot(forward, Vector3.UnitX), -1f, 1f);
            float angle = MathF.Acos(cos) * Mathf.Rad2Deg;
            return angle is <= (45f + AxisAngleSlack) or > (135f + AxisAngleSlack);
        }
    }

    /// <summary>A decided level or an open popup leaves the pins alone.</summary>
    private bool IsIgnored
        => (hero != null && (hero.isWin || hero.isLose)) || LevelManager.instance?.isPopup == true;

    protected override void Start()
    {
        pinCheck = transform.parent?.Find(PinParts.Head)?.gameObject.GetComponent<PinCheck>();
        hero = FindObjectOfType<Hero>();
    }

    protected override void OnMouseDown()
    {
        if (IsIgnored) return;
        timePress = Time.timeAsDouble;
        mOffset = ToVector3(transform.position) - GetMouseAsWorldPoint();
        forward = ToVector3(transform.left);
    }

    protected override void OnMouseDrag()
    {
        if (IsIgnored) return;
        pinCheck?.anim?.SetBool(HoldPin, true);
        Vector3 pointer = GetMouseAsWorldPoint() + mOffset;

        // The handle stays on its axis, at the point whose x (or y, for an upright pin) is the pointer's.
        Vector2 p = transform.position;
        Vector2 newPos;
        if (IsOx)
        {
            float t = (pointer.X - p.X) / forward.X;
            newPos = new Vector2(pointer.X, p.Y + forward.Y * t);
        }
        else
        {
            float t = (pointer.Y - p.Y) / forward.Y;
            newPos = new Vector2(p.X + forward.X * t, pointer.Y);
        }

        distance = transform.localPosition.Length();
        transform.position = newPos;
        // Unit vector of the handle's local position after the move; zero at rest.
        Vector2 local = transform.localPosition;
        Vector2 directionDrag = local == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(local);

        if (directionDrag.X < 0f && distance > PullOutDistance) isPinOut = true;
        else if (directionDrag.X >= 0f) isPinOut = false;
    }

    protected override void OnMouseUp()
    {
        pinCheck?.anim?.SetBool(HoldPin, false);
        if (IsIgnored) return;
        if (isPinOut || (Time.Since(timePress).AtMost(TapTime) && distance <= TapDistance))
        {
            MovePin();
            return;
        }
        transform.localPosition = Vector2.Zero;
        pinCheck?.ShakePin();
    }

    /// <summary>The pointer's screen position as a world point of the main camera.</summary>
    public Vector3 GetMouseAsWorldPoint()
    {
        Camera? camera = Camera.main;
        Vector2 point = camera != null ? camera.ScreenToWorldPoint(PointerInput.mousePosition) : PointerInput.mouseWorldPosition;
        return ToVector3(point);
    }

    /// <summary>Lets the pin go: the handle disappears and the head and bar slide out.</summary>
    public void MovePin()
    {
        gameObject.SetActive(false);
        pinCheck?.MovePin();
        SoundManager.instance?.PlaySound(SoundName.drag_pin, false);
    }

    /// <summary>Brings the handle back to its rest point after a blocked pull.</summary>
    public void ResetPin()
    {
        gameObject.SetActive(true);
        transform.localPosition = Vector2.Zero;
    }

    private static Vector3 ToVector3(Vector2 v) => new(v.X, v.Y, 0f);
}
