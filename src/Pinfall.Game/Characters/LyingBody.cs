using System.Numerics;
using Pinfall.Engine.Physics;

namespace Pinfall.Game.Characters;

/// <summary>
/// The body of a character who has fallen over. A standing capsule is narrower than a character lying on
/// his back, so once the art lies down the capsule turns into a lying one that covers it: the body then
/// rests on what is under it and is pushed clear of a wall beside it instead of lying inside the wall.
/// The size and offset are in the character's own space, facing +x; a mirrored character mirrors them.
/// </summary>
public sealed class LyingBody : Behaviour
{
    /// <summary>Length and thickness of the lying body.</summary>
    public Vector2 size = new(1f, 0.4f);

    /// <summary>Centre of the lying body; the fall is backwards, so it lies behind the feet.</summary>
    public Vector2 offset = new(-0.5f, 0.2f);

    /// <summary>Whether the body has been laid down.</summary>
    public bool isLying;

    /// <summary>Turns the character's capsule into the lying body. Only the first call changes anything.</summary>
    public void LieDown()
    {
        if (isLying || GetComponent<CapsuleCollider2D>() is not { } body) return;
        isLying = true;
        body.direction = CapsuleDirection2D.Horizontal;
        body.size = size;
        body.offset = offset;
    }
}
