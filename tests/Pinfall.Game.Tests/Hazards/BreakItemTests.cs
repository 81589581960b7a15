/*
 * Breaks the block template by calling BreakItem.Break directly, then steps the room's clock to
 * look at the block on either side of each stage. The active flag of the animation's object tells
 * whether the cracks have begun, and the box collider tells whether the block still blocks. xUnit
 * builds a new instance for each test, so each gets its own room.
 */
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Game.Hazards;
using Pinfall.Game.Tests.Characters;

namespace Pinfall.Game.Tests.Hazards;

/// <summary>The game's breakable block (Templates/BreakBlock) broken as lava breaks it.</summary>
public sealed class BreakItemTests : IDisposable
{
    private readonly CharacterRoom room = CharacterRoom.Bare();

    public void Dispose() => room.Dispose();

    [Fact]
    public void A_broken_block_fades_cracks_from_0_3_s_stops_blocking_at_0_88_s_and_stays()
    {
        GameObject block = room.Host.Load("Templates/BreakBlock");
        block.transform.position = new System.Numerics.Vector2(0f, 0.5f);
        room.Host.RunFrame();
        BreakItem item = block.GetComponent<BreakItem>()!;
        BoxCollider2D box = block.GetComponent<BoxCollider2D>()!;
        GameObject pieces = item.anim!.gameObject;
        Assert.False(pieces.activeSelf);

        item.Break();
        room.Host.RunSeconds(0.25);
        Assert.False(pieces.activeSelf);
        Assert.True(box.enabled);

        // Makes 0.35 s since the break; with the look at 0.25 s this brackets the start of the
        // cracks at 0.3 s.
        room.Host.RunSeconds(0.1);
        Assert.True(pieces.activeSelf);
        Assert.Equal("animation", item.anim.animationName);
        Assert.False(item.anim.state.GetCurrent(0)!.Loop);
        Assert.True(box.enabled, "the block still blocks while it fades");

        room.Host.RunSeconds(0.5);
        Assert.True(box.enabled);
        // The block was still solid at 0.25 + 0.1 + 0.5 = 0.85 s; this step makes 0.90 s, just
        // past 0.88 s.
        room.Host.RunSeconds(0.05);
        Assert.False(box.enabled);
        Assert.False(block == null);
        Assert.All(block.GetComponentsInChildren<ShapeRenderer>(true), art => Assert.True(art.color.a < 0.02f, $"{art.gameObject.name} is still drawn"));
    }

    [Fact]
    public void A_block_already_breaking_broken_again_goes_on_breaking()
    {
        GameObject block = room.Host.Load("Templates/BreakBlock");
        room.Host.RunFrame();
        BreakItem item = block.GetComponent<BreakItem>()!;
        item.Break();
        room.Host.RunSeconds(0.5);
        item.Break();
        // Ends 1.5 s after the first call and 1.0 s after the second, so the 0.88 s have run out
        // counted from either one.
        room.Host.RunSeconds(1.0);
        Assert.False(block.GetComponent<BoxCollider2D>()!.enabled);
        Assert.True(item.anim!.gameObject.activeSelf);
    }
}
