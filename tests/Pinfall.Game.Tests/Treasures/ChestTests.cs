/*
 * Plays the chest template in a character room beside a hero and checks both what opens it and
 * what leaves it alone. The opening test needs a room in play, because it follows the chest from
 * landing through the hero's walk to the level-complete popup; the burning test makes do with a
 * bare room. Both place the chest straight after loading it, before running any more frames.
 */
using System.Numerics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Skeletons;
using Pinfall.Game.Characters;
using Pinfall.Game.Tests.Characters;
using Pinfall.Game.Treasures;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Tests.Treasures;

/// <summary>The chest of the game's own template: the goal, its opening and its weight.</summary>
public sealed class ChestTests
{
    /// <summary>
    /// The first row starts the chest low and already marked as grounded; the second starts it at
    /// height 2 unmarked, so it has to fall first.
    /// </summary>
    [Theory]
    [InlineData(true, 0.26f)]
    [InlineData(false, 2.0f)]
    public void A_chest_is_the_heros_goal_once_on_the_ground_and_opens_when_he_reaches_it(bool presetGrounded, float height)
    {
        using var room = CharacterRoom.InGame();
        Hero hero = room.AddHero(-1.5f);
        GameObject chest = room.Host.Load("Templates/Chest");
        chest.transform.position = new Vector2(1f, height);
        Treasure treasure = chest.GetComponent<Treasure>()!;
        treasure.isGrounded = presetGrounded;
        SkeletonAnimation art = chest.transform.Find("Art")!.GetComponent<SkeletonAnimation>()!;

        room.Host.RunFrames(1);
        // One frame is enough for the preset chest to reach the hero's flag, while the falling one
        // is still in the air and must leave it false.
        Assert.Equal(presetGrounded, hero.isTreasureGrounded);
        room.TimeUntil(() => hero.isTreasureGrounded, 2, "the chest landing");
        Assert.Same(chest, hero.goal);
        Assert.Equal("", art.animationName);

        room.TimeUntil(() => hero.isTreasure, 6, "the hero reaching the chest");
        Assert.Equal(Treasure.OpenAnimation, art.animationName);
        Assert.False(art.state.GetCurrent(0)!.Loop);
        Assert.True(room.Run.Sound.IsPlaying(SoundName.box_open));
        room.TimeUntil(() => room.Run.Shown("UI/PanelEnd"), 4, "the level-complete popup");
    }

    [Fact]
    public void A_chest_is_never_burnt_away()
    {
        using var room = CharacterRoom.Bare();
        Hero hero = room.AddHero(-3f);
        GameObject chest = room.Host.Load("Templates/Chest");
        chest.transform.position = new Vector2(2f, 0f);
        room.Host.RunFrames(2);
        // The burn is called directly, and the frames after it leave room for a removal or a loss
        // that would only show later.
        chest.GetComponent<Treasure>()!.DestroyGold();
        room.Host.RunFrames(2);
        Assert.False(chest.IsDestroyed);
        Assert.False(hero.isLose);
    }
}
