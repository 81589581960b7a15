namespace Pinfall.Engine.Skeletons;

/// <summary>How a keyed value moves from one key to the next.</summary>
internal enum KeyCurve
{
    Linear,

    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,

    /// <summary>Starts and ends gently (smoothstep).</summary>
    EaseInOut,
}
