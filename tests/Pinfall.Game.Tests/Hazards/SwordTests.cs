/*
 * Builds swords by hand, without a template, to check which renderer a sword draws on and which
 * sprite it puts there. The sprites are assigned after the component is added and before the first
 * frame, and the result is read once that frame has run. Sprites are told apart by name alone.
 */
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Game.Hazards;
using Pinfall.Game.Platform;

namespace Pinfall.Game.Tests.Hazards;

public sealed class SwordTests
{
    private static Sprite Drawing(string name) => new(name, []);

    [Fact]
    public void A_sword_shows_its_first_picture_on_its_child_named_picture_when_it_starts()
    {
        using var host = new GameHost(new WorldOptions { Content = GameContent.Library() });
        var sword = new GameObject("Sword");
        var picture = new GameObject("Picture");
        picture.transform.SetParent(sword.transform);
        SpriteRenderer renderer = picture.AddComponent<SpriteRenderer>();
        renderer.sprite = Drawing("Plain");
        Sword behaviour = sword.AddComponent<Sword>();
        behaviour.sprites = [Drawing("Golden"), Drawing("Rusty")];

        host.RunFrame();

        Assert.Equal("Golden", renderer.sprite!.Name);
    }

    /// <summary>
    /// Glow is the first child in both cases. The picture is found once by its name, with the field
    /// left unset, and once through the field, under a name the search would not match.
    /// </summary>
    [Theory]
    [InlineData("Picture", false)]
    [InlineData("Blade", true)]
    public void A_sword_leaves_a_first_child_that_is_not_its_picture_alone(string pictureName, bool setInTemplate)
    {
        using var host = new GameHost(new WorldOptions { Content = GameContent.Library() });
        var sword = new GameObject("Sword");
        SpriteRenderer glow = Child(sword, "Glow");
        SpriteRenderer picture = Child(sword, pictureName);
        Sword behaviour = sword.AddComponent<Sword>();
        behaviour.sprites = [Drawing("Golden")];
        if (setInTemplate) behaviour.picture = picture;

        host.RunFrame();

        Assert.Equal("Golden", picture.sprite!.Name);
        Assert.Equal("Plain", glow.sprite!.Name);
    }

    private static SpriteRenderer Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform);
        SpriteRenderer renderer = child.AddComponent<SpriteRenderer>();
        // Starts from a name that is not among the sword's sprites, so a renderer that was left
        // alone can be told from one that was set.
        renderer.sprite = Drawing("Plain");
        return renderer;
    }
}
