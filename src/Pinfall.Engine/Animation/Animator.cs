using System.Numerics;

namespace Pinfall.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: the game sets parameters by name, the
/// controller's transitions pick the state, and the state's clip writes the position, rotation, scale
/// and colour of the object and its descendants. Runs once a frame after Update and coroutines, so
/// a trigger set in Update changes the state in that same frame.
/// <para>
/// Hiding the object or disabling the animator stops it. Showing or enabling it again starts over:
/// every layer back in its default state from the beginning and every parameter back to its default.
/// Targets are looked up at that moment, so children added later are found on the next showing.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    private const double ExitTimeTolerance = 1e-5;

    /// <summary>The state machines to play; null plays nothing.</summary>
    public AnimatorController? controller;

    /// <summary>Multiplies the playing speed of every state and cross-fade.</summary>
    public float speed = 1f;

    [NotCopied] private AnimatorController? bound;
    [NotCopied] private double[] values = Array.Empty<double>();
    [NotCopied] private LayerPlayback[] layers = Array.Empty<LayerPlayback>();
    [NotCopied] private AnimatedTargets targets = AnimatedTargets.None;
    [NotCopied] private AnimatorSystem? system;
    [NotCopied] internal int systemIndex = -1;

    // ---- parameters: names the controller lacks, or of another type, are ignored ----

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);

    /// <summary>A bool's value, or whether a trigger is set; false for an unknown name.</summary>
    public bool GetBool(string name)
    {
        int i = Find(name, AnimatorParameterType.Bool);
        if (i < 0) i = Find(name, AnimatorParameterType.Trigger);
        return i >= 0 && values[i] != 0;
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name)
    {
        int i = Find(name, AnimatorParameterType.Float);
        return i >= 0 ? (float)values[i] : 0f;
    }

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name)
    {
        int i = Find(name, AnimatorParameterType.Int);
        return i >= 0 ? (int)values[i] : 0;
    }

    // ---- states ----

    /// <summary>Layers of the controller; 0 without one.</summary>
    public int layerCount
    {
        get
        {
            EnsureBound();
            return layers.Length;
        }
    }

    /// <summary>
    /// Switches a layer to a state at once, at <paramref name="normalizedTime"/> (0 the start, 1 the end
    /// of its clip), with no cross-fade. An unknown state or layer does nothing. While the animator is
    /// hidden or disabled the jump does not last: showing it starts over from the default state.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        EnsureBound();
        if (bound is null || (uint)layer >= (uint)layers.Length || stateName is null) return;
        AnimatorLayer definition = bound.Layers[layer];
        int state = definition.IndexOf(stateName);
        if (state < 0) return;
        layers[layer].Enter(state, normalizedTime * definition.States[state].CycleLength, fresh: true);
    }

    /// <summary>Name of the layer's current state; "" without a controller or for an unknown layer.</summary>
    public string GetCurrentStateName(int layer = 0)
    {
        EnsureBound();
        if (bound is null || (uint)layer >= (uint)layers.Length) return "";
        return bound.Layers[layer].States[layers[layer].State].Name;
    }

    public bool IsInState(string stateName, int layer = 0)
        => !string.IsNullOrEmpty(stateName) && GetCurrentStateName(layer) == stateName;

    /// <summary>How far the current state has played: 1 per run through its clip, above 1 once looped or held at the end.</summary>
    public float GetCurrentNormalizedTime(int layer = 0)
    {
        EnsureBound();
        if (bound is null || (uint)layer >= (uint)layers.Length) return 0f;
        LayerPlayback play = layers[layer];
        return (float)(play.Time / bound.Layers[layer].States[play.State].CycleLength);
    }

    /// <summary>Whether the layer is still cross-fading into its current state.</summary>
    public bool IsInTransition(int layer = 0)
    {
        EnsureBound();
        return bound is not null && (uint)layer < (uint)layers.Length && layers[layer].BlendDuration > 0;
    }

    // ---- life ----

    protected internal override void OnEnable()
    {
        if (ReferenceEquals(bound, controller)) Restart();
        else EnsureBound();
        system = gameObject.World.GetSystem<AnimatorSystem>();
        system?.Register(this);
    }

    protected internal override void OnDisable()
    {
        system?.Unregister(this);
        system = null;
    }

    /// <summary>One frame: each layer advances, takes at most one transition, and writes its pose.</summary>
    internal void Evaluate(float deltaTime)
    {
        EnsureBound();
        if (bound is null) return;
        double step = (double)deltaTime * speed;
        for (int i = 0; i < layers.Length; i++) EvaluateLayer(bound.Layers[i], layers[i], step);
    }

    private void EvaluateLayer(AnimatorLayer layer, LayerPlayback play, double step)
    {
        AnimatorState state = layer.States[play.State];
        double before = play.Time / state.CycleLength;
        if (play.Fresh)
        {
            play.Fresh = false;
        }
        else
        {
            play.Time += step * state.Speed;
            if (play.BlendDuration > 0)
            {
                play.BlendElapsed += step;
                if (play.BlendElapsed >= play.BlendDuration) play.BlendDuration = 0;
            }
        }
        double now = play.Time / state.CycleLength;

        AnimatorTransition? taken = Choose(layer, play.State, state, before, now);
        if (taken is not null)
        {
            foreach (AnimatorCondition c in taken.Conditions)
                if (c.Mode == AnimatorConditionMode.TriggerSet) values[c.Parameter] = 0;
            state = layer.States[taken.Target];
            play.Enter(taken.Target, 0, fresh: false);
            if (taken.Duration > 0 && state.Clip is not null) BeginBlend(play, state.Clip, taken.Duration);
        }
        Apply(state, play);
    }

    private AnimatorTransition? Choose(AnimatorLayer layer, int current, AnimatorState state, double before, double now)
    {
        foreach (AnimatorTransition t in layer.AnyStateTransitions)
        {
            if (t.Target == current && !t.CanTransitionToSelf) continue;
            if (Ready(t, state, before, now)) return t;
        }
        foreach (AnimatorTransition t in state.Transitions)
            if (Ready(t, state, before, now)) return t;
        return null;
    }

    private bool Ready(AnimatorTransition t, AnimatorState source, double before, double now)
    {
        if (t.HasExitTime && !ExitReached(t.ExitTime, source.Loop, before, now)) return false;
        foreach (AnimatorCondition c in t.Conditions)
            if (!c.Holds(values[c.Parameter])) return false;
        return true;
    }

    private static bool ExitReached(double exitTime, bool loop, double before, double now)
    {
        if (!loop || exitTime >= 1) return now + ExitTimeTolerance >= exitTime;
        // A looping state passes a fraction of its cycle once per loop: the exit is open on the frame that crosses it.
        return Math.Floor(now - exitTime + ExitTimeTolerance) > Math.Floor(before - exitTime + ExitTimeTolerance);
    }

    // ---- poses ----

    private void BeginBlend(LayerPlayback play, AnimationClip clip, double duration)
    {
        foreach (AnimationCurve curve in clip.Curves) play.Snapshot[curve.Slot] = targets.Read(curve.Slot);
        play.BlendDuration = duration;
        play.BlendElapsed = 0;
    }

    private void Apply(AnimatorState state, LayerPlayback play)
    {
        if (state.Clip is not { } clip) return;
        float time = ClipTime(clip, state.Loop, play.Time);
        float weight = play.BlendDuration > 0 ? (float)(play.BlendElapsed / play.BlendDuration) : 1f;
        foreach (AnimationCurve curve in clip.Curves)
        {
            Vector4 value = curve.Sample(time);
            if (weight < 1f) value = Blend(targets.PropertyOf(curve.Slot), play.Snapshot[curve.Slot], value, weight);
            targets.Write(curve.Slot, value);
        }
    }

    private static float ClipTime(AnimationClip clip, bool loop, double time)
    {
        double length = clip.Length;
        if (length <= 0) return 0f;
        if (loop) return (float)(time - Math.Floor(time / length) * length);
        return (float)Math.Clamp(time, 0, length);
    }

    private static Vector4 Blend(AnimatedProperty property, Vector4 from, Vector4 to, float weight)
    {
        if (property != AnimatedProperty.Rotation) return Vector4.Lerp(from, to, weight);
        // Turn the short way round, whatever the winding of the keys.
        return new Vector4(from.X + Mathf.DeltaAngle(from.X, to.X) * weight, 0, 0, 0);
    }

    // ---- binding ----

    private int Find(string name, AnimatorParameterType type)
    {
        EnsureBound();
        if (bound is null || name is null) return -1;
        int i = bound.IndexOfParameter(name);
        return i >= 0 && bound.Parameters[i].Type == type ? i : -1;
    }

    private void Set(string name, AnimatorParameterType type, double value)
    {
        int i = Find(name, type);
        if (i >= 0) values[i] = value;
    }

    /// <summary>Builds the play state when the controller was set or swapped since the last look.</summary>
    private void EnsureBound()
    {
        if (ReferenceEquals(bound, controller)) return;
        bound = controller;
        if (bound is null)
        {
            values = Array.Empty<double>();
            layers = Array.Empty<LayerPlayback>();
            targets = AnimatedTargets.None;
            return;
        }
        values = new double[bound.Parameters.Length];
        layers = new LayerPlayback[bound.Layers.Length];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerPlayback(bound.Slots.Length);
        targets = new AnimatedTargets(bound.Slots);
        Restart();
    }

    /// <summary>Every layer to its default state, every parameter to its default, targets looked up afresh.</summary>
    private void Restart()
    {
        if (bound is null) return;
        for (int i = 0; i < values.Length; i++) values[i] = bound.Parameters[i].Default;
        for (int i = 0; i < layers.Length; i++) layers[i].Enter(bound.Layers[i].DefaultState, 0, fresh: true);
        targets.Resolve(transform);
    }
}
