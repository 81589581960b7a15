using System.Numerics;
using Pinfall.Engine.Physics;

namespace Pinfall.Game.Characters;

/// <summary>
/// The body of a character who has fallen over. A standing capsule is narrower than a character lying on
/// his back, so once he falls the capsule turns into a lying one that covers the fallen art, and the
/// head's hit-box goes where the head now is: the body rests on what is under it, and what falls on him
/// lands on him, not on the air where his head was. He falls backwards; when a wall or a pin's bar is too
/// close behind him he turns round first and falls into the room, and when neither side has room he steps
/// away from the nearer one, so that he never lies inside a wall or across a bar. Sizes and positions are
/// in the character's own space, facing +x; a mirrored character mirrors them.
/// </summary>
public sealed class LyingBody : Behaviour
{
    /// <summary>Length and thickness of the lying body.</summary>
    public Vector2 size = new(1f, 0.4f);

    /// <summary>Centre of the lying body; the fall is backwards, so it lies behind the feet.</summary>
    public Vector2 offset = new(-0.5f, 0.2f);

    /// <summary>The head's hit-box, moved to <see cref="headPosition"/> when the body lies down.</summary>
    public Transform? head;

    public Vector2 headPosition = new(-0.8f, 0.2f);

    /// <summary>Whether the body has been laid down.</summary>
    public bool isLying;

    /// <summary>What a lying body must stay out of: floors, walls and the ceiling, and the pins' bars.</summary>
    private static readonly string[] SolidLayers = ["Ground", "Pin"];

    /// <summary>Turns the character's capsule into the lying body. Only the first call changes anything.</summary>
    public void LieDown()
    {
        if (isLying || GetComponent<CapsuleCollider2D>() is not { } body) return;
        isLying = true;
        MakeRoom();
        body.direction = CapsuleDirection2D.Horizontal;
        body.size = size;
        body.offset = offset;
        if (head != null) head.localPosition = headPosition;
        // A body at rest sleeps and would not notice its new shape.
        GetComponent<Rigidbody2D>()?.WakeUp();
    }

    /// <summary>Turns him toward the open side, or moves him clear of the wall, before he lies down.</summary>
    private void MakeRoom()
    {
        Vector2 scale = transform.lossyScale;
        float facing = scale.X < 0f ? -1f : 1f;
        // From the feet to the far end of the lying body, and from the feet to its near end.
        float reach = (size.X * 0.5f - offset.X) * MathF.Abs(scale.X);
        float near = MathF.Max(0f, (size.X * 0.5f + offset.X) * MathF.Abs(scale.X));
        Vector2 back = new(-facing, 0f);
        float behind = Room(back, reach), ahead = Room(-back, reach);
        if (behind >= reach && ahead >= near) return;
        if (ahead >= reach && behind >= near)
        {
            Turn();
            return;
        }
        // Neither way fits as he stands: step toward the side with more room, as far as it goes.
        bool forward = ahead >= behind;
        float shortBy = forward ? reach - behind : reach - ahead;
        float free = forward ? ahead - near : behind - near;
        float step = MathF.Min(shortBy, MathF.Max(0f, free));
        if (!forward) Turn();
        transform.position += (forward ? -back : back) * step;
    }

    /// <summary>How far the lying body can reach along <paramref name="direction"/> before a solid collider.</summary>
    private float Room(Vector2 direction, float reach)
    {
        int mask = LayerMask.GetMask(SolidLayers);
        float room = reach;
        float thickness = size.Y * MathF.Abs(transform.lossyScale.Y);
        Vector2 feet = transform.position;
        // Along the lower and the upper part of where the body will lie.
        foreach (float height in new[] { thickness * 0.25f, thickness * 0.75f })
        {
            foreach (RaycastHit2D hit in Physics2D.RaycastAll(feet + new Vector2(0f, height), direction, reach, mask))
            {
                if (hit.collider == null || hit.collider.isTrigger || hit.collider.transform.IsChildOf(transform)) continue;
                room = MathF.Min(room, hit.distance);
            }
        }
        return room;
    }

    private void Turn()
    {
        if (GetComponent<CharacterController2D>() is { } controller)
        {
            controller.Flip();
            return;
        }
        Vector2 scale = transform.localScale;
        scale.X *= -1f;
        transform.localScale = scale;
    }
}
