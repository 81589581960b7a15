namespace Pinfall.Engine.Physics;

/// <summary>Surface values shared by colliders: how much they grip and how much they bounce.</summary>
public sealed class PhysicsMaterial2D
{
    public PhysicsMaterial2D() : this("Material") { }

    public PhysicsMaterial2D(string name)
    {
        this.name = name;
    }

    public string name { get; set; }

    /// <summary>Coefficient of friction, 0 for ice; two touching surfaces use the root of the product.</summary>
    public float friction { get; set; } = 0.4f;

    /// <summary>Share of speed kept on a bounce, 0 to 1; two touching surfaces use the larger.</summary>
    public float bounciness { get; set; }
}
