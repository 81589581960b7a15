/*
 * Checks the saw template's turning against a count of frames, and its deadliness by sending a
 * hero into it. Each test makes its own room and disposes it at the end.
 */
using System.Numerics;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Tests.Characters;

namespace Pinfall.Game.Tests.Hazards;

public sealed class SawTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(90)]
    public void A_saw_turns_clockwise_five_degrees_every_frame(int frames)
    {
        using CharacterRoom room = CharacterRoom.Bare();
        GameObject saw = room.Host.Load("Templates/Saw");
        saw.transform.position = new Vector2(0f, 2f);
        room.Host.RunFrame();
        // Read after the first frame, so that only the frames run below count towards the turn.
        float start = saw.transform.localRotation;

        room.Host.RunFrames(frames);

        float turned = Mod360(saw.transform.localRotation - start);
        // Both sides are brought into 0 to 360 before comparing: 90 frames give -450 degrees,
        // which becomes 270.
        Assert.Equal(Mod360(-5f * frames), turned, 3);
    }

    [Fact]
    public void The_hero_walking_into_a_saw_dies_of_it()
    {
        using CharacterRoom room = CharacterRoom.Bare();
        GameObject saw = room.Host.Load("Templates/Saw");
        saw.transform.position = new Vector2(1.2f, 0.1f);
        Hero hero = room.AddHero(-0.5f);
        // Gives the hero a goal at x = 3, beyond the saw at 1.2, so that his way leads through it.
        hero.TreasureGrounded(room.Marker(3f));

        Assert.True(room.Host.RunUntil(() => hero.isLose, 4), "the hero walked through the saw");
        Assert.True(hero.transform.position.X < 1.2f);
    }

    private static float Mod360(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
