using System.Numerics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Monsters;
using Pinfall.Game.Tests.Characters;

namespace Pinfall.Game.Tests.Hazards;

/// <summary>The sprung trap of Templates/SpringTrap on the characters' test floor (its top at y = 0).</summary>
public sealed class TrapTests : IDisposable
{
    private readonly CharacterRoom room = CharacterRoom.Bare();
    private readonly GameObject trap;

    public TrapTests()
    {
        trap = room.Host.Load("Templates/SpringTrap");
        trap.transform.position = Vector2.Zero;
        room.Host.RunFrame();
    }

    public void Dispose() => room.Dispose();

    private Rigidbody2D Half(string name) => trap.transform.Find(name)!.GetComponent<Rigidbody2D>()!;

    private bool Sprung => !Half("Top").isKinematic && !Half("Bottom").isKinematic;

    private static string PieceTag(Rigidbody2D half) => half.gameObject.tag;

    /// <summary>A body of the given tag and collider shape, dropped into the trigger from its side, well under the jaw.</summary>
    private static GameObject DropInto(string tag, string shape, float x = 0.4f)
    {
        var thing = new GameObject("Thing") { tag = tag };
        thing.transform.position = new Vector2(x, 0.5f);
        thing.AddComponent<Rigidbody2D>().freezeRotation = true;
        switch (shape)
        {
            case "capsule": thing.AddComponent<CapsuleCollider2D>().size = new Vector2(0.3f, 0.6f); break;
            case "box": thing.AddComponent<BoxCollider2D>().size = new Vector2(0.3f, 0.3f); break;
            default: thing.AddComponent<CircleCollider2D>().radius = 0.15f; break;
        }
        return thing;
    }

    [Theory]
    [InlineData("Hero", "capsule", true)]
    [InlineData("Monster", "capsule", true)]
    [InlineData("Spider", "capsule", true)]
    [InlineData("Rock", "circle", true)]
    [InlineData("Rock", "box", true)]
    [InlineData("Hero", "box", false)]
    [InlineData("Monster", "circle", false)]
    [InlineData("Princess", "capsule", false)]
    [InlineData("Sword", "capsule", false)]
    public void A_trap_springs_on_a_character_s_capsule_or_a_rock_and_nothing_else(string tag, string shape, bool springs)
    {
        DropInto(tag, shape);
        room.Host.RunSeconds(0.5);

        Assert.Equal(springs, Sprung);
        // Held halves stay exactly where they hung.
        if (!springs) Assert.Equal(1.5f, Half("Bottom").transform.position.Y, 3);
    }

    [Fact]
    public void A_monster_s_view_reaching_into_the_trigger_does_not_spring_it()
    {
        // The monster stands clear of the trigger (0.55 either side), its 3-wide view well inside it.
        room.AddMonster(1.3f);
        room.Host.RunSeconds(0.5);

        Assert.False(Sprung);
    }

    [Fact]
    public void The_falling_jaw_kills_a_monster_under_it_then_lies_harmless_on_the_ground()
    {
        Monster under = room.AddMonster(0.4f);
        Assert.True(room.Host.RunUntil(() => !under.isLive, 2), "the jaw never killed the monster that sprang it");
        // The monster is only killed: it does not fall out of the way, so give the halves time to settle beside it.
        under.gameObject.SetActive(false);
        Assert.True(room.Host.RunUntil(() => PieceTag(Half("Bottom")) == GameObject.Untagged, 3), "the jaw never landed");

        // Landed, the halves are harmless: a second monster walks into them and lives.
        Monster later = room.AddMonster(0.95f, "Later");
        Half("Bottom").transform.position = new Vector2(0.6f, 0.1f);
        room.Host.RunSeconds(1.0);
        Assert.True(later.isLive);
    }

    [Fact]
    public void A_rock_springs_the_trap_and_the_jaw_turns_harmless_once_it_lands()
    {
        DropInto("Rock", "circle", 0.45f);
        Assert.True(room.Host.RunUntil(() => Sprung, 1), "the rock did not spring the trap");
        Assert.Equal("Trap", PieceTag(Half("Bottom")));
        // The counterweight on top only drives the jaw down.
        Assert.Equal(GameObject.Untagged, PieceTag(Half("Top")));

        Assert.True(room.Host.RunUntil(() => PieceTag(Half("Bottom")) == GameObject.Untagged, 3), "the jaw never landed on the ground");
        // It stays sprung: the halves lie where they fell.
        Assert.True(Sprung);
        Assert.True(Half("Bottom").transform.position.Y < 0.4f);
    }

    [Fact]
    public void A_piece_that_hits_something_other_than_ground_stays_deadly()
    {
        // A rock on the rock: the jaw lands on a boulder first, which is not ground.
        GameObject boulder = room.Host.Load("Templates/Boulder");
        boulder.transform.position = new Vector2(0f, 0.22f);
        room.Host.RunSeconds(0.6);
        Assert.True(Sprung);
        Assert.Equal("Trap", PieceTag(Half("Bottom")));
    }
}
