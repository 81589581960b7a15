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
    public void A_sword_shows_its_first_picture_on_its_first_child_when_it_starts()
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
}
