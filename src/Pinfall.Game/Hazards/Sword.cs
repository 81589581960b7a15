using Pinfall.Engine.Rendering;

namespace Pinfall.Game.Hazards;

/// <summary>
/// The sword pick-up's choice of picture: the sprite renderer of its first child shows the first of
/// <see cref="sprites"/>. The pick-up itself is the hero's (he arms himself on touching the tag "Sword").
/// A sword drawn in vector shapes, with no sprites or no sprite renderer, keeps its drawing.
/// </summary>
public sealed class Sword : Behaviour
{
    public Sprite[] sprites = [];

    protected override void Start()
    {
        if (sprites.Length == 0 || transform.childCount == 0) return;
        SpriteRenderer? renderer = transform.GetChild(0).GetComponent<SpriteRenderer>();
        if (renderer != null) renderer.sprite = sprites[0];
    }
}
