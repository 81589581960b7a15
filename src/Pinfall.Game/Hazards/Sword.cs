using Pinfall.Engine.Rendering;

namespace Pinfall.Game.Hazards;

/// <summary>
/// The sword pick-up's choice of picture: its <see cref="picture"/> shows the first of <see cref="sprites"/>.
/// The pick-up itself is the hero's (he arms himself on touching the tag "Sword"). A sword drawn in
/// vector shapes, with no sprites or no sprite renderer, keeps its drawing.
/// </summary>
public sealed class Sword : Behaviour
{
    public Sprite[] sprites = [];

    /// <summary>The renderer that shows the sword; the template sets it, else it is the one on its child "Picture".</summary>
    public SpriteRenderer? picture;

    protected override void Start()
    {
        if (picture == null) picture = transform.Find(HazardParts.SwordPicture)?.gameObject.GetComponent<SpriteRenderer>();
        if (sprites.Length == 0 || picture == null) return;
        picture.sprite = sprites[0];
    }
}
