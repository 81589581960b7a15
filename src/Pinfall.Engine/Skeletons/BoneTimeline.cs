/*
 * Moves one bone's local pose toward its setup pose combined with the value keyed at a given time.
 * Apply gets a key index and a fraction from Locate, Value blends that key with its successor, and
 * alpha sets how much of the result replaces the bone's present pose. World matrices stay as they
 * were until Skeleton.UpdateWorldTransform runs.
 */
namespace Pinfall.Engine.Skeletons;

/// <summary>A bone's rotation, position or scale over time, relative to its setup pose.</summary>
internal sealed class BoneTimeline : Timeline
{
    private readonly int bone;
    private readonly BoneProperty property;
    private readonly float[] values;

    /// <summary><paramref name="values"/> holds one number a key for rotation, two (x, y) otherwise.</summary>
    public BoneTimeline(int bone, BoneProperty property, float[] times, KeyCurve[] curves, float[] values) : base(times, curves)
    {
        this.bone = bone;
        this.property = property;
        this.values = values;
    }

    public override void Apply(Skeleton skeleton, float time, float alpha)
    {
        Bone b = skeleton.bones[bone];
        BoneData setup = b.Data;
        int k = Locate(time, out float t);
        if (property == BoneProperty.Rotate)
        {
            float angle = Value(k, 0, t, 1);
            // With setup 10, angle 30, a bone now at 20 and alpha 0.5, this gives 20 + (40 - 20) *
            // 0.5 = 30.
            b.Rotation += (setup.Rotation + angle - b.Rotation) * alpha;
            return;
        }
        float x = Value(k, 0, t, 2), y = Value(k, 1, t, 2);
        if (property == BoneProperty.Translate)
        {
            b.X += (setup.X + x - b.X) * alpha;
            b.Y += (setup.Y + y - b.Y) * alpha;
        }
        else
        {
            b.ScaleX += (setup.ScaleX * x - b.ScaleX) * alpha;
            b.ScaleY += (setup.ScaleY * y - b.ScaleY) * alpha;
        }
    }

    private float Value(int key, int component, float t, int stride)
    {
        float a = values[key * stride + component];
        // Returning early at zero keeps the last key, which has no successor, from reading past
        // the array.
        return t <= 0f ? a : a + (values[(key + 1) * stride + component] - a) * t;
    }
}
