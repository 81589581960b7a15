using System.Numerics;
using Pinfall.Engine.Rendering;

namespace Pinfall.Engine.Animation;

/// <summary>
/// The transforms and coloured components one animator's slots point at, looked up under its object,
/// with the reads and writes of their animated values. A target that is missing or was destroyed is skipped.
/// </summary>
internal sealed class AnimatedTargets
{
    public static readonly AnimatedTargets None = new(Array.Empty<AnimatedSlot>());

    private readonly AnimatedSlot[] slots;
    private readonly Transform?[] transforms;
    private readonly IColored?[] colored;

    public AnimatedTargets(AnimatedSlot[] slots)
    {
        this.slots = slots;
        transforms = new Transform?[slots.Length];
        colored = new IColored?[slots.Length];
    }

    /// <summary>Finds every slot's target under <paramref name="root"/> as the hierarchy is now.</summary>
    public void Resolve(Transform root)
    {
        for (int i = 0; i < slots.Length; i++)
        {
            Transform? target = slots[i].Path.Length == 0 ? root : root.Find(slots[i].Path);
            transforms[i] = target;
            colored[i] = slots[i].Property == AnimatedProperty.Color ? target?.gameObject.GetComponent<IColored>() : null;
        }
    }

    public AnimatedProperty PropertyOf(int slot) => slots[slot].Property;

    public Vector4 Read(int slot)
    {
        if (slots[slot].Property == AnimatedProperty.Color)
        {
            IColored? c = colored[slot];
            if (!IsLive(c)) return Vector4.Zero;
            Color value = c!.color;
            return new Vector4(value.r, value.g, value.b, value.a);
        }
        Transform? t = transforms[slot];
        if (t is null || t.IsDestroyed) return Vector4.Zero;
        return slots[slot].Property switch
        {
            AnimatedProperty.Position => new Vector4(t.localPosition, 0, 0),
            AnimatedProperty.Rotation => new Vector4(t.localRotation, 0, 0, 0),
            _ => new Vector4(t.localScale, 0, 0),
        };
    }

    // Unchanged values are not written back, so a resting pose does not count as the object being moved.
    public void Write(int slot, Vector4 v)
    {
        AnimatedProperty property = slots[slot].Property;
        if (property == AnimatedProperty.Color)
        {
            IColored? c = colored[slot];
            if (!IsLive(c)) return;
            var value = new Color(v.X, v.Y, v.Z, v.W);
            if (c!.color != value) c.color = value;
            return;
        }
        Transform? t = transforms[slot];
        if (t is null || t.IsDestroyed) return;
        switch (property)
        {
            case AnimatedProperty.Position:
                var p = new Vector2(v.X, v.Y);
                if (t.localPosition != p) t.localPosition = p;
                break;
            case AnimatedProperty.Rotation:
                if (t.localRotation != Mathf.NormalizeAngle(v.X)) t.localRotation = v.X;
                break;
            default:
                var s = new Vector2(v.X, v.Y);
                if (t.localScale != s) t.localScale = s;
                break;
        }
    }

    private static bool IsLive(IColored? c) => c is not null && (c is not EngineObject o || !o.IsDestroyed);
}
