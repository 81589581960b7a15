namespace Pinfall.Engine.Physics;

/// <summary>A set of physics layers as bits (bit n for layer n), for queries and contact tests.</summary>
public struct LayerMask
{
    public LayerMask(int value) => this.value = value;

    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers of the running world; names it does not know add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        LayerTable layers = GameWorld.RequireCurrent().Layers;
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = layers.NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer with this name in the running world, or -1.</summary>
    public static int NameToLayer(string layerName) => GameWorld.RequireCurrent().Layers.NameToLayer(layerName);

    /// <summary>The name of a layer in the running world, or "".</summary>
    public static string LayerToName(int layer) => GameWorld.RequireCurrent().Layers.LayerToName(layer);

    public override readonly string ToString() => $"LayerMask(0x{value:X8})";
}
