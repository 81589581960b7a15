namespace Pinfall.Engine.Scene;

/// <summary>
/// Lets a template set a non-public field by its name, so a behaviour can keep a tuning value or a
/// reference private to its code while level files still fill it in.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
