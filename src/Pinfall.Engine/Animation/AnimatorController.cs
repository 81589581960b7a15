namespace Pinfall.Engine.Animation;

/// <summary>
/// A loaded, checked set of animation state machines ("Animators/PinHead"): named parameters shared by
/// all layers, and one or more layers of states joined by transitions. Layers run in order; when two
/// animate the same property, the later layer's value is the one kept. Every name in the file was
/// resolved at load, so playing one cannot fail.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> parameterIndex;

    internal AnimatorController(string path, AnimatorParameter[] parameters, AnimatorLayer[] layers, AnimatedSlot[] slots)
    {
        Path = path;
        Parameters = parameters;
        Layers = layers;
        Slots = slots;
        parameterIndex = new Dictionary<string, int>(parameters.Length, StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++) parameterIndex[parameters[i].Name] = i;
    }

    /// <summary>The content path it was loaded from, without extension.</summary>
    public string Path { get; }

    public int LayerCount => Layers.Length;

    internal AnimatorParameter[] Parameters { get; }
    internal AnimatorLayer[] Layers { get; }

    /// <summary>Every (target, property) any clip of any layer animates, each once.</summary>
    internal AnimatedSlot[] Slots { get; }

    public bool HasParameter(string name) => parameterIndex.ContainsKey(name);

    /// <summary>The parameter's type, or null when the controller has no parameter of that name.</summary>
    public AnimatorParameterType? GetParameterType(string name)
        => parameterIndex.TryGetValue(name, out int i) ? Parameters[i].Type : null;

    public bool HasState(string stateName, int layer = 0)
        => (uint)layer < (uint)Layers.Length && Layers[layer].IndexOf(stateName) >= 0;

    /// <summary>Index of the parameter with this name, or -1.</summary>
    internal int IndexOfParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public override string ToString() => Path;
}
