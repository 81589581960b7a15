using System.Numerics;

namespace Pinfall.Engine.Physics;

/// <summary>Where a body stands: its origin and the cosine and sine of its turn.</summary>
internal readonly struct SolidPose : IEquatable<SolidPose>
{
    public SolidPose(Vector2 origin, float cos, float sin)
    {
        Origin = origin;
        Cos = cos;
        Sin = sin;
    }

    public readonly Vector2 Origin;
    public readonly float Cos;
    public readonly float Sin;

    /// <summary>A world point in the body's own space.</summary>
    public Vector2 ToLocal(Vector2 world)
    {
        Vector2 d = world - Origin;
        return new Vector2(Cos * d.X + Sin * d.Y, -Sin * d.X + Cos * d.Y);
    }

    /// <summary>A point of the body's own space in the world.</summary>
    public Vector2 ToWorld(Vector2 local) => Origin + Rotate(local);

    /// <summary>A body-space direction turned into the world.</summary>
    public Vector2 Rotate(Vector2 local) => new(Cos * local.X - Sin * local.Y, Sin * local.X + Cos * local.Y);

    public bool Equals(SolidPose other) => Origin == other.Origin && Cos == other.Cos && Sin == other.Sin;

    public override bool Equals(object? obj) => obj is SolidPose p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(Origin, Cos, Sin);

    public static bool operator ==(SolidPose a, SolidPose b) => a.Equals(b);

    public static bool operator !=(SolidPose a, SolidPose b) => !a.Equals(b);
}
