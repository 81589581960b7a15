/*
 * Drops rocks, swords, chests, gold and snow onto the heads of the hero, the princess and a
 * monster, then checks who dies and how it shows. The test runner builds a new instance per test
 * case, so cases share no stage: the field creates it, the constructor runs one frame and Dispose
 * tears it down. A test spawns the object through DropOnHead or the stage, then has to run frames
 * itself, because nothing falls or hits until time advances.
 */
using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Monsters;
using static Pinfall.Game.Characters.Head;

namespace Pinfall.Game.Tests.Characters;

/// <summary>Things falling on the heads of the hero, the princess and a monster in the Princess/Stage level.</summary>
public sealed class HeadTests : IDisposable
{
    private readonly PrincessStage stage = new();

    public HeadTests() => stage.Host.RunFrame();

    public void Dispose() => stage.Dispose();

    /// <summary>
    /// The last arm catches whatever is not the hero or the princess, so a new HeadType value would
    /// silently be aimed at the monster, while Blows would already generate cases for it.
    /// </summary>
    private GameObject Owner(HeadType type) => type switch
    {
        HeadType.Hero => stage.Hero.gameObject,
        HeadType.Princess => stage.PrincessObject,
        _ => stage.Monster.gameObject,
    };

    private void DropOnHead(string what, HeadType type)
        => stage.Spawn("Princess/" + what, PrincessStage.HeadTop(Owner(type)) + new Vector2(0f, 0.4f));

    public static TheoryData<string, HeadType, bool> Blows()
    {
        var data = new TheoryData<string, HeadType, bool>();
        foreach (HeadType type in Enum.GetValues<HeadType>())
        {
            data.Add("Rock", type, true);
            data.Add("Sword", type, true);
            data.Add("Chest", type, true);
            data.Add("Gold", type, false);
            data.Add("Snow", type, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Blows))]
    public void A_blow_on_a_head_kills_only_that_head_s_owner(string what, HeadType type, bool kills)
    {
        DropOnHead(what, type);
        stage.Host.RunSeconds(1.2);

        // The princess's death costs the hero the level too. A rock on her head gives heroLoses
        // true, isDead true and a live monster; a rock on the monster leaves the hero and her
        // untouched; gold changes nothing for anyone.
        bool heroLoses = kills && type != HeadType.Monster;
        Assert.Equal(heroLoses, stage.Hero.isLose);
        Assert.Equal(kills && type == HeadType.Princess, stage.Princess.isDead);
        Assert.Equal(!(kills && type == HeadType.Monster), stage.Monster.isLive);

        // Her death shows through the routine the head started: frost freezes her, a blow makes her weep.
        (string, bool) shown = (kills && type == HeadType.Princess) switch
        {
            false => ("idle", true),
            true when what == "Snow" => ("die_feeze", false),
            true => ("lose", true),
        };
        Assert.Equal(shown, stage.Animation());
    }

    [Fact]
    public void Snow_on_her_head_loses_the_level_at_once_and_freezes_her_half_a_second_later()
    {
        DropOnHead("Snow", HeadType.Princess);

        Assert.True(stage.Host.RunUntil(() => stage.Hero.isLose, 2), "the snow never reached her head");
        Assert.True(stage.Princess.isDead);
        stage.Host.RunSeconds(0.4);
        // The two checks bracket the half second: at 0.4 s she still idles, and at 0.4 + 0.2 = 0.6
        // s the frozen pose has replaced it.
        Assert.Equal(("idle", true), stage.Animation());
        stage.Host.RunSeconds(0.2);
        Assert.Equal(("die_feeze", false), stage.Animation());
    }

    [Theory]
    [InlineData("Rock", Monster.MonsterType.Melee)]
    [InlineData("Rock", Monster.MonsterType.Gun)]
    [InlineData("Rock", Monster.MonsterType.Other)]
    [InlineData("Snow", Monster.MonsterType.Gun)]
    [InlineData("Chest", Monster.MonsterType.Other)]
    public void Every_kind_of_monster_dies_of_a_blow_or_frost_on_its_head(string what, Monster.MonsterType kind)
    {
        stage.Monster.monsterType = kind;

        DropOnHead(what, HeadType.Monster);

        Assert.True(stage.Host.RunUntil(() => !stage.Monster.isLive, 2), $"a {kind} monster survived a {what}");
        Assert.False(stage.Hero.isLose);
    }

    [Fact]
    public void A_princess_head_apart_from_her_still_finds_her_and_the_hero()
    {
        // A static body stays where it is put, so this Head has no princess among its parents and
        // has to find her some other way.
        GameObject loose = stage.Spawn("Princess/Hazard", new Vector2(-1f, -2.7f));
        loose.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static;
        loose.AddComponent<Head>().headType = HeadType.Princess;

        stage.Spawn("Princess/Rock", new Vector2(-1f, -2.0f));

        Assert.True(stage.Host.RunUntil(() => stage.Princess.isDead, 2), "the rock never hit the loose head");
        Assert.True(stage.Hero.isLose);
        stage.Host.RunSeconds(0.6);
        Assert.Equal(("lose", true), stage.Animation());
    }

    [Fact]
    public void Her_death_started_by_a_head_ends_with_that_head()
    {
        DropOnHead("Rock", HeadType.Princess);
        Assert.True(stage.Host.RunUntil(() => stage.Princess.isDead, 2), "the rock never hit her head");

        EngineObject.Destroy(stage.PrincessObject.transform.Find("Head")!.gameObject);
        stage.Host.RunSeconds(2);

        Assert.True(stage.Hero.isLose);
        // The loss was set at the moment of the hit and stays. The animation was still pending in
        // the routine, which stopped with the destroyed head, so she idles on even after 2 s.
        Assert.Equal(("idle", true), stage.Animation());
        Assert.Equal(RigidbodyConstraints2D.None, stage.PrincessBody.constraints);
    }
}
