/*
 * Pours a lava or water pool over a hero penned between two walls, in a bare CharacterRoom. Pour
 * builds the scene and hands back the room, the hero and the spawner; the tests then run the room
 * and look at the hero's state and the live particles.
 */
using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Tests.Characters;

namespace Pinfall.Game.Tests.Fluids;

/// <summary>
/// The game's own pools (Templates/Lava, Templates/Water) poured onto the hero: the particles' touches
/// reach the hero's body and their WaterTrigger as the old particle bodies' did, and he stands in water.
/// </summary>
public sealed class PoolOnHeroTests
{
    /// <summary>
    /// The caller owns the room and must dispose of it. The walls at -1 and 1 keep the fluid around
    /// the hero at 0, and the pool, 1.2 wide, fits between them.
    /// </summary>
    private static (CharacterRoom Room, Hero Hero, FluidSpawner Pool) Pour(string template)
    {
        CharacterRoom room = CharacterRoom.Bare();
        Hero hero = room.AddHero();
        room.Add("Wall", -1f, 0f);
        room.Add("Wall", 1f, 0f);
        room.Host.RunFrame();
        GameObject pool = room.Host.Load(template);
        pool.transform.position = new Vector2(0f, 1.6f);
        FluidSpawner spawner = pool.GetComponent<FluidSpawner>()!;
        // Set before the next frame runs, so the pool fills at this size.
        spawner.size = new Vector2(1.2f, 0.4f);
        return (room, hero, spawner);
    }

    [Fact]
    public void Lava_poured_onto_the_hero_kills_him()
    {
        (CharacterRoom room, Hero hero, FluidSpawner lava) = Pour("Templates/Lava");
        using (room)
        {
            room.TimeUntil(() => hero.isLose, 2, "the hero's death in the lava");
            // Shows that a real pool was pouring when he died, not a stray drop.
            Assert.True(lava.liveCount > 20);
        }
    }

    [Fact]
    public void Water_poured_onto_the_hero_harms_nobody_and_he_stands_in_it()
    {
        (CharacterRoom room, Hero hero, FluidSpawner water) = Pour("Templates/Water");
        using (room)
        {
            room.Host.RunSeconds(2);
            Assert.False(hero.isLose);
            Assert.True(hero.GetComponent<CharacterController2D>()!.IsGrounded);
            // At least one particle must be low down and beside him, or the test would pass with
            // the water gone elsewhere.
            Assert.Contains(Positions(water), p => p.Y < 0.6f && Math.Abs(p.X - hero.transform.position.X) < 0.6f);
            // He may be lifted a little by the water, up to 0.3, but hardly sink.
            Assert.InRange(hero.transform.position.Y, CharacterRoom.StandY - 0.05f, CharacterRoom.StandY + 0.3f);
        }
    }

    private static List<Vector2> Positions(FluidSpawner pool)
    {
        var list = new List<Vector2>();
        foreach (Vector2 p in pool.LiveParticles) list.Add(p);
        return list;
    }
}
