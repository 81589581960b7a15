namespace Pinfall.Engine.Animation;

/// <summary>
/// One property of one target that a controller animates: a path relative to the animator's object
/// ("" for itself, "Head/Eye" for a descendant) and the property.
/// </summary>
internal readonly record struct AnimatedSlot(string Path, AnimatedProperty Property);
