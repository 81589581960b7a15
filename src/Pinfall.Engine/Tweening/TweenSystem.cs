namespace Pinfall.Engine.Tweening;

/// <summary>
/// Runs a world's tweens in the frame's tween phase, after coroutines and delayed calls and before
/// LateUpdate. Each tween's time is measured from the frame it was created in, so one created in Update
/// or a coroutine sees no time pass in that frame's phase and one of length d ends in the first frame at
/// or after d later. Tweens started in this phase (by a completion call) run from the next frame's phase,
/// still counting from this frame.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> running = new();

    /// <summary>Tweens waiting or running on their own (not counting those inside sequences).</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            foreach (Tween t in running)
                if (t.IsActive && t.Parent is null) count++;
            return count;
        }
    }

    internal static TweenSystem For(EngineObject? owner) => owner switch
    {
        GameObject g => g.World.Tweens,
        Component { Owner: { } go } => go.World.Tweens,
        _ => GameWorld.RequireCurrent().Tweens,
    };

    internal void Add(Tween tween)
    {
        tween.StartTime = World.Clock.FrameTime;
        running.Add(tween);
    }

    /// <summary>Kills the tweens of <paramref name="target"/> there are now, inside sequences too; returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Completion calls may add tweens, on this target too; those are not ours to kill.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = running[i];
            if (t.IsActive && t.Parent is null) killed += t.KillFor(target, complete);
        }
        return killed;
    }

    protected internal override void LatePhase(float deltaTime)
    {
        double now = World.Clock.FrameTime;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Tween t = running[i];
            if (t.Parent is null) t.Advance(now - t.StartTime);
        }

        // Drop what finished or went into a sequence, keeping the order of the rest.
        int kept = 0;
        for (int i = 0; i < running.Count; i++)
        {
            Tween t = running[i];
            if (t.IsActive && t.Parent is null) running[kept++] = t;
        }
        running.RemoveRange(kept, running.Count - kept);
    }

    protected internal override void OnDestroying(GameObject gameObject)
    {
        foreach (Tween t in running)
            if (t.IsActive && t.Parent is null && t.BelongsTo(gameObject)) t.Die();
    }
}
