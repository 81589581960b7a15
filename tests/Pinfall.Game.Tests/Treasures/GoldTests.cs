/*
 * Drops gold from the game's templates into a character room and follows it through burning,
 * landing, clinking and falling into a dead zone. The burning tests rest on a delay: a pile's
 * count is refreshed some time after a piece is lost, and a burn is judged by the count standing
 * at that moment. They therefore let a pile settle for a second first and then choose whether to
 * wait between burns. Where the hero must not end the level by reaching the gold, a wall is put in
 * his way.
 */
using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Tests.Characters;
using Pinfall.Game.Tests.Fakes;
using Pinfall.Game.Treasures;

namespace Pinfall.Game.Tests.Treasures;

/// <summary>The gold pile of the game's own template: its count, its loss, its landing and its clinks.</summary>
public sealed class GoldTests
{
    private const string Clink = "bone_gold";

    /// <summary>The pile of ten at (x, y) of the room, the bottom of the heap there.</summary>
    private static Gold AddPile(CharacterRoom room, float x, float y)
    {
        GameObject pile = room.Host.Load("Templates/GoldPile");
        pile.transform.position = new Vector2(x, y);
        return pile.GetComponent<Gold>()!;
    }

    /// <summary>A hero who cannot reach the pile: a wall stands between them.</summary>
    private static Hero AddWalledOffHero(CharacterRoom room)
    {
        // The wall at -2.5 stands between the hero at -4 and gold placed at 0 or further right, so
        // he cannot win while a test is still counting.
        room.Add("Wall", -2.5f, 0f);
        return room.AddHero(-4f);
    }

    /// <summary>
    /// The level is lost when a burn finds fewer than 70 percent of the pile. Of ten pieces, a
    /// count of 7 still passes and a count of 6 does not.
    /// </summary>
    [Fact]
    public void Burnt_one_piece_at_a_time_the_pile_of_ten_survives_four_burns_and_the_fifth_loses_the_level()
    {
        using var room = CharacterRoom.Bare();
        Hero hero = AddWalledOffHero(room);
        Gold pile = AddPile(room, 1f, 0f);
        room.Host.RunSeconds(1.0);
        Assert.Equal((10, 10), (pile.totalGold, pile.currGold));

        for (int burnt = 1; burnt <= 6; burnt++)
        {
            // Child 0 is a different piece on each turn, since the one burnt before has left the
            // pile by the time the wait below is over.
            pile.transform.GetChild(0).GetComponent<Treasure>()!.DestroyGold();
            // each burn judges by the count taken before it: the fourth finds 7 of 10, the fifth 6
            Assert.Equal(burnt >= 5, hero.isLose);
            // The wait outlasts the delay of the count. Without it the next burn would be judged
            // by an old number, as the next test shows.
            room.Host.RunSeconds(0.6);
            Assert.Equal(10 - burnt, pile.currGold);
            Assert.Equal(burnt >= 5, hero.isLose);
        }
        Assert.Equal("sad", CharacterRoom.Animation(hero));
    }

    [Fact]
    public void Pieces_burnt_within_one_count_lose_only_when_a_later_burn_finds_the_pile_below_seventy_percent()
    {
        using var room = CharacterRoom.Bare();
        Hero hero = AddWalledOffHero(room);
        Gold pile = AddPile(room, 1f, 0f);
        room.Host.RunSeconds(1.0);

        // All five burns find the count still at 10, so none of them loses the level although only
        // half the pile is left.
        for (int i = 0; i < 5; i++) pile.transform.GetChild(i).GetComponent<Treasure>()!.DestroyGold();
        room.Host.RunFrames(1);
        Assert.False(hero.isLose);
        Assert.Equal(10, pile.currGold);

        room.Host.RunSeconds(0.6);
        Assert.Equal(5, pile.currGold);
        Assert.False(hero.isLose);
        // The count has caught up at 5, below the 7 that would pass, so this sixth burn loses
        // within the call itself, before another frame runs.
        pile.transform.GetChild(0).GetComponent<Treasure>()!.DestroyGold();
        Assert.True(hero.isLose);
    }

    /// <summary>
    /// Hiding the pile ends its counting, and showing it does not start it again: nine pieces are
    /// left here, yet the count stays at 10.
    /// </summary>
    [Fact]
    public void A_pile_hidden_and_shown_again_counts_no_more()
    {
        using var room = CharacterRoom.Bare();
        AddWalledOffHero(room);
        Gold pile = AddPile(room, 1f, 0f);
        room.Host.RunSeconds(1.0);
        pile.gameObject.SetActive(false);
        pile.gameObject.SetActive(true);
        pile.transform.GetChild(0).GetComponent<Treasure>()!.DestroyGold();
        // A full second is well past the 0.6 s in which a pile that was not hidden has refreshed
        // its count.
        room.Host.RunSeconds(1.0);
        Assert.Equal(10, pile.currGold);
    }

    [Fact]
    public void The_first_piece_to_land_becomes_the_heros_goal_and_stays_it_and_he_walks_to_the_pile_and_wins()
    {
        using var room = CharacterRoom.InGame();
        Hero hero = room.AddHero(-1.5f);
        Gold pile = AddPile(room, 1f, 2.5f);
        // The pieces are listed while the pile is still in the air, so the check below can look at
        // the same ones on every frame.
        List<Treasure> pieces = pile.GetComponentsInChildren<Treasure>();

        Treasure[] firstLanded = [];
        Assert.True(room.Host.RunUntil(() =>
        {
            firstLanded = pieces.Where(p => p.isGrounded).ToArray();
            return firstLanded.Length > 0;
        }, 3), "no piece landed");
        Assert.True(hero.isTreasureGrounded);
        // Several pieces may land in the same frame and the hero may take any of them, so the goal
        // is looked for among them all.
        Assert.Contains(hero.goal, firstLanded.Select(p => p.gameObject));
        GameObject goal = hero.goal!;

        // Half a second gives other pieces time to land; their landing must not replace the goal.
        room.Host.RunSeconds(0.5);
        Assert.Same(goal, hero.goal);
        room.TimeUntil(() => hero.isTreasure, 6, "the hero reaching the gold");
        room.TimeUntil(() => room.Run.Shown("UI/PanelEnd"), 4, "the level-complete popup");
    }

    /// <summary>
    /// Starts of the clink are compared as differences from a number read just before each step, so
    /// sounds from earlier steps do not matter.
    /// </summary>
    [Fact]
    public void A_piece_clinks_once_for_each_other_thing_it_lands_on_or_knocks_and_never_once_the_level_is_won()
    {
        var audio = new CountingAudio();
        using var room = CharacterRoom.InGame(audio);
        Hero hero = AddWalledOffHero(room);
        room.Host.RunSeconds(0.5);
        int before = audio.Starts(Clink);

        // a piece dropped onto the floor bounces and tumbles on it: one clink
        room.Host.Load("Templates/GoldPiece").transform.position = new Vector2(0f, 1.5f);
        room.Host.RunSeconds(2.0);
        Assert.Equal(before + 1, audio.Starts(Clink));

        // a piece dropped onto one lying there stays on it: each clinks once for the other
        GameObject lying = room.Host.Load("Templates/GoldPiece");
        lying.transform.position = new Vector2(1.5f, 0.1f);
        room.Host.RunSeconds(1.0);
        // Read once the lying piece has settled, which keeps its own clink against the floor out
        // of the next difference.
        int beforeKnock = audio.Starts(Clink);
        room.Host.Load("Templates/GoldPiece").transform.position = new Vector2(1.52f, 1.0f);
        room.Host.RunSeconds(2.0);
        // Two clinks come from one meeting, because both the falling piece and the lying one sound
        // for the other.
        Assert.Equal(beforeKnock + 2, audio.Starts(Clink));

        // knocked off onto the floor, it clinks for the floor, and not again for the piece it brushes past
        GameObject top = room.Host.World.FindObjectsOfType<Treasure>().Select(t => t.gameObject).Single(g => g.transform.position.Y > 0.15f);
        // The piece on top is the only one above 0.15; Single throws if none or several are that
        // high, so the first piece must be lying on the floor by now.
        top.GetComponent<Rigidbody2D>()!.velocity = new Vector2(2.5f, 0.5f);
        room.Host.RunSeconds(2.0);
        // Counted from the same start as before: two for the meeting of the pieces and one for the
        // floor.
        Assert.Equal(beforeKnock + 3, audio.Starts(Clink));

        // The win is set by hand. The same kind of drop onto the floor gave one clink at the start
        // of this test and must now give none.
        hero.isWin = true;
        int beforeWin = audio.Starts(Clink);
        room.Host.Load("Templates/GoldPiece").transform.position = new Vector2(1f, 1.5f);
        room.Host.RunSeconds(2.0);
        Assert.Equal(beforeWin, audio.Starts(Clink));
    }

    [Fact]
    public void A_piece_fallen_into_a_dead_zone_is_deadly_itself_and_no_longer_treasure()
    {
        using var room = CharacterRoom.Bare();
        Hero hero = AddWalledOffHero(room);
        room.Add("DeadZone", 1f, 0f);
        GameObject piece = room.Host.Load("Templates/GoldPiece");
        piece.transform.position = new Vector2(1f, 1.2f);
        room.Host.RunSeconds(1.5);
        // The piece takes over the zone's tag and leaves its own layer, and that is what makes it
        // a danger to the hero instead of a goal.
        Assert.Equal("DeadZone", piece.tag);
        Assert.Equal("Default", LayerMask.LayerToName(piece.layer));

        // pushed into him, it kills him as the spikes would
        Rigidbody2D body = piece.GetComponent<Rigidbody2D>()!;
        // The piece is put at about -3.5, on the hero's side of the wall at -2.5, and sent left
        // towards him; from where it fell the wall would stop it.
        body.position = hero.transform.position + new Vector2(0.5f, 0.5f);
        body.velocity = new Vector2(-3f, 0f);
        room.TimeUntil(() => hero.isLose, 2, "the hero's death");
        Assert.False(hero.isTreasure);
    }
}
