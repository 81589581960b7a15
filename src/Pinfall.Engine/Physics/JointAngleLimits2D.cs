namespace Pinfall.Engine.Physics;

/// <summary>The range a hinge may turn through, in degrees from the angle it had when it was made.</summary>
public struct JointAngleLimits2D
{
    public JointAngleLimits2D(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public float min { get; set; }

    public float max { get; set; }
}
