namespace Pinfall.Engine.Physics;

/// <summary>Which way a capsule's long side runs in its object's space.</summary>
public enum CapsuleDirection2D
{
    Vertical,
    Horizontal,
}
