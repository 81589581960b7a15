namespace Pinfall.Engine.Animation;

/// <summary>
/// Runs every shown, enabled <see cref="Animator"/> once a frame, after coroutines and before LateUpdate,
/// in the order they were shown. Every world has one.
/// </summary>
public sealed class AnimatorSystem : EngineSystem
{
    // Leaving animators leave a hole that is closed after the frame's pass, so a colour setter that
    // hides something mid-pass cannot shift the list under the loop.
    private readonly List<Animator?> animators = new();
    private int holes;

    /// <summary>How many animators are running.</summary>
    internal int Count => animators.Count - holes;

    internal void Register(Animator animator)
    {
        if (animator.systemIndex >= 0) return;
        animator.systemIndex = animators.Count;
        animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int i = animator.systemIndex;
        if (i < 0) return;
        animators[i] = null;
        animator.systemIndex = -1;
        holes++;
    }

    protected internal override void LatePhase(float deltaTime)
    {
        if (holes > 0) Compact();
        // Animators shown during the pass wait for the next frame.
        int count = animators.Count;
        for (int i = 0; i < count; i++) animators[i]?.Evaluate(deltaTime);
        if (holes > 0) Compact();
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < animators.Count; i++)
        {
            Animator? a = animators[i];
            if (a is null) continue;
            a.systemIndex = kept;
            animators[kept++] = a;
        }
        animators.RemoveRange(kept, animators.Count - kept);
        holes = 0;
    }
}
