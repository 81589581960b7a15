using System.Collections;
using Pinfall.Engine.Timing;

namespace Pinfall.Engine.Scene;

/// <summary>
/// A piece of game logic on a game object. The engine calls, in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is created active (or on its first activation if it was created hidden);</item>
/// <item><see cref="OnEnable"/> each time the behaviour becomes enabled on an active object (right after Awake the first time);</item>
/// <item><see cref="Start"/> once, before the first physics step or frame update the behaviour takes part in;</item>
/// <item>each frame: <see cref="FixedUpdate"/> per physics step due, then contact callbacks, pointer callbacks,
/// <see cref="Update"/>, coroutines and delayed calls, tweens, <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when disabled or its object is hidden, and before a destroy;</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which it was destroyed.</item>
/// </list>
/// Hiding the object ends the behaviour's coroutines and delayed calls without resuming them; disabling
/// the behaviour alone does not.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabledSelf = true;
    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool startQueued;
    internal int scheduledCount;

    /// <summary>Whether the behaviour takes part in updates. Hiding the object is the other way to stop it.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            Owner?.World.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => enabledSelf && Owner is { activeInHierarchy: true } && !IsDestroyed;

    /// <summary>
    /// True for a behaviour that keeps its updates while the game is paused (a card shown over it);
    /// such a behaviour times itself with <see cref="Time.unscaledDeltaTime"/>. See <see cref="GameWorld.Pause"/>.
    /// </summary>
    protected internal virtual bool RunsWhilePaused => false;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The pointer went down on this object's collider.</summary>
    protected internal virtual void OnMouseDown() { }

    /// <summary>Every frame while the pointer that went down on this object is held, wherever it is.</summary>
    protected internal virtual void OnMouseDrag() { }

    /// <summary>The pointer that went down on this object was released.</summary>
    protected internal virtual void OnMouseUp() { }

    /// <summary>A collider of this object (or of its body) started touching another; once per pair of colliders.</summary>
    protected internal virtual void OnCollisionEnter2D(Pinfall.Engine.Physics.Collision2D collision) { }

    /// <summary>The pair stopped touching, or one of them was disabled, hidden or destroyed.</summary>
    protected internal virtual void OnCollisionExit2D(Pinfall.Engine.Physics.Collision2D collision) { }

    /// <summary>A trigger pair began to overlap; <paramref name="other"/> is the other side's collider.</summary>
    protected internal virtual void OnTriggerEnter2D(Pinfall.Engine.Physics.Collider2D other) { }

    /// <summary>Every physics step after the Enter while the trigger pair still overlaps.</summary>
    protected internal virtual void OnTriggerStay2D(Pinfall.Engine.Physics.Collider2D other) { }

    /// <summary>The trigger pair stopped overlapping, or one side went away.</summary>
    protected internal virtual void OnTriggerExit2D(Pinfall.Engine.Physics.Collider2D other) { }

    // ---- timed work owned by this behaviour ----

    private Scheduler Scheduler => gameObject.World.Scheduler;

    /// <summary>
    /// Starts a routine. Its first step runs now; it resumes on what it yields: null for the next frame,
    /// <see cref="Wait.Seconds"/> for game time, another routine or a <see cref="Coroutine"/> to wait for it.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Scheduler.Start(this, routine);

    public void StopCoroutine(Coroutine? coroutine) => coroutine?.Stop();

    public void StopAllCoroutines() => Scheduler.StopCoroutines(this);

    /// <summary>Calls <paramref name="action"/> once, <paramref name="delay"/> seconds of game time from now.</summary>
    public void Invoke(Action action, float delay) => Scheduler.Invoke(this, action, delay, -1f);

    /// <summary>
    /// Calls <paramref name="action"/> after <paramref name="delay"/> seconds (0: in this frame's delayed-call
    /// phase), then every <paramref name="rate"/> seconds, at most once a frame.
    /// </summary>
    public void InvokeRepeating(Action action, float delay, float rate) => Scheduler.Invoke(this, action, delay, Math.Max(rate, 0f));

    /// <summary>Cancels every pending call of <paramref name="action"/> (the same method on the same object).</summary>
    public void CancelInvoke(Action action) => Scheduler.CancelInvoke(this, action);

    /// <summary>Cancels all of this behaviour's pending calls.</summary>
    public void CancelInvoke() => Scheduler.CancelInvoke(this, null);

    public bool IsInvoking(Action action) => Scheduler.IsInvoking(this, action);

    public bool IsInvoking() => Scheduler.IsInvoking(this, null);
}
