namespace Pinfall.Engine.Animation;

/// <summary>What kind of value an animator parameter holds.</summary>
public enum AnimatorParameterType
{
    Bool,

    /// <summary>A bool that stays set until a transition uses it up.</summary>
    Trigger,

    Float,
    Int,
}
