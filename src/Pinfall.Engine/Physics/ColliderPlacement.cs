using System.Numerics;

namespace Pinfall.Engine.Physics;

/// <summary>
/// How a collider's own space maps into its body's space: the full matrix for outlines, and its
/// scale, turn and mirroring for round shapes that must stay round.
/// </summary>
internal readonly struct ColliderPlacement
{
    public ColliderPlacement(Matrix3x2 matrix)
    {
        Matrix = matrix;
        ScaleX = MathF.Sqrt(matrix.M11 * matrix.M11 + matrix.M12 * matrix.M12);
        ScaleY = MathF.Sqrt(matrix.M21 * matrix.M21 + matrix.M22 * matrix.M22);
        Angle = MathF.Atan2(matrix.M12, matrix.M11);
        Mirrored = matrix.M11 * matrix.M22 - matrix.M12 * matrix.M21 < 0f;
    }

    public readonly Matrix3x2 Matrix;
    public readonly float ScaleX;
    public readonly float ScaleY;

    /// <summary>Turn of the collider's x axis in body space, radians.</summary>
    public readonly float Angle;

    /// <summary>One axis is flipped: outlines must be reversed to keep their winding.</summary>
    public readonly bool Mirrored;

    public Vector2 Point(Vector2 local) => Vector2.Transform(local, Matrix);

    /// <summary>A collider-space direction turned (not scaled) into body space.</summary>
    public Vector2 Turn(Vector2 local)
    {
        float c = MathF.Cos(Angle), s = MathF.Sin(Angle);
        return new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
    }

    public bool SameAs(in ColliderPlacement other)
    {
        const float Tolerance = 1e-4f;
        Matrix3x2 a = Matrix, b = other.Matrix;
        return MathF.Abs(a.M11 - b.M11) < Tolerance && MathF.Abs(a.M12 - b.M12) < Tolerance
            && MathF.Abs(a.M21 - b.M21) < Tolerance && MathF.Abs(a.M22 - b.M22) < Tolerance
            && MathF.Abs(a.M31 - b.M31) < Tolerance && MathF.Abs(a.M32 - b.M32) < Tolerance;
    }
}
