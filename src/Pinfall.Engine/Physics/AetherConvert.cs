using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Pinfall.Engine.Physics;

/// <summary>Vector conversions at the boundary with the physics library; game code never sees its types.</summary>
internal static class AetherConvert
{
    public static AVector2 ToAether(this System.Numerics.Vector2 v) => new(v.X, v.Y);

    public static System.Numerics.Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
