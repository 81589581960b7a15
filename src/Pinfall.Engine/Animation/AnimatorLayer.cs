namespace Pinfall.Engine.Animation;

/// <summary>One state machine of a controller; layers run in order and a later one wins a shared property.</summary>
internal sealed class AnimatorLayer
{
    private readonly Dictionary<string, int> stateIndex;

    public AnimatorLayer(string name, AnimatorState[] states, int defaultState, AnimatorTransition[] anyStateTransitions)
    {
        Name = name;
        States = states;
        DefaultState = defaultState;
        AnyStateTransitions = anyStateTransitions;
        stateIndex = new Dictionary<string, int>(states.Length, StringComparer.Ordinal);
        for (int i = 0; i < states.Length; i++) stateIndex[states[i].Name] = i;
    }

    public string Name { get; }
    public AnimatorState[] States { get; }
    public int DefaultState { get; }

    /// <summary>Checked before the current state's own transitions, in file order.</summary>
    public AnimatorTransition[] AnyStateTransitions { get; }

    /// <summary>Index of the state with this name, or -1.</summary>
    public int IndexOf(string stateName) => stateIndex.TryGetValue(stateName, out int i) ? i : -1;
}
