namespace Pinfall.Engine.Scene;

/// <summary>
/// A field that a copy of a live object must not share with the original (a physics body, a voice,
/// a cache); the copy starts with the field's default and rebuilds it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }
