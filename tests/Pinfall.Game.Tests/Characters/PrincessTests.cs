/*
 * Runs the Princess/Stage fixture level headless and checks how the princess becomes the hero's
 * goal, wears her stored skin, lands, is saved and dies. Each test works through a PrincessStage,
 * which loads the level but runs no frame, so a test first sets up the save or the hero and then
 * calls RunFrame before it expects anything of her. Hazards are spawned from the same fixtures and
 * tagged before the next step. Time is then advanced with RunSeconds or RunUntil, and her state,
 * animation, sound and body constraints are read back.
 */
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Skeletons;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Monsters;
using Pinfall.Game.Platform;
using Pinfall.Game.Services;
using static Pinfall.Game.Characters.Princess;

namespace Pinfall.Game.Tests.Characters;

/// <summary>The princess of the Princess/Stage level: her goal registration, skin, landings, rescue and deaths.</summary>
public sealed class PrincessTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each data row, so every run
    /// starts from a freshly loaded level and Dispose ends its host.
    /// </summary>
    private readonly PrincessStage stage = new();

    public void Dispose() => stage.Dispose();

    [Fact]
    public void On_her_first_frame_she_stands_idle_as_the_hero_s_goal()
    {
        stage.Host.RunFrame();

        Princess princess = stage.Princess;
        Hero hero = stage.Hero;
        Assert.Same(hero, princess.hero);
        Assert.Same(stage.PrincessBody, princess.rb);
        Assert.Same(stage.PrincessObject.transform.Find("Art")!.gameObject, princess.skeletonAnimation!.gameObject);
        Assert.Equal(("idle", true), stage.Animation());
        // Standing on the ledge is not a landing, so all of this comes from the registration.
        Assert.Same(stage.PrincessObject, hero.target);
        Assert.Same(stage.PrincessObject, hero.goal);
        Assert.True(hero.isTreasureGrounded);
        Assert.True(hero.isMove);
    }

    [Fact]
    public void A_goal_registered_before_her_stays_and_her_landing_still_calls_the_hero()
    {
        // The chest is made the grounded goal before the first frame, so the princess finds a goal
        // already in place when she starts.
        GameObject chest = stage.Spawn("Princess/Chest", new Vector2(-1f, -2.85f));
        Hero hero = stage.Hero;
        hero.isTreasureGrounded = true;
        hero.target = chest;
        hero.goal = chest;

        stage.Host.RunFrame();

        Assert.Same(chest, hero.target);
        Assert.Same(chest, hero.goal);
        // With no goal registered before her, her first frame turns isMove on, so false here shows
        // that she left the hero alone.
        Assert.False(hero.isMove);

        stage.DropToFloor();

        Assert.Same(stage.PrincessObject, hero.target);
        Assert.True(hero.isMove);
        // The landing redirects only target; goal stays on the object that registered first.
        Assert.Same(chest, hero.goal);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    // Only a damaged or edited save holds these: she falls back to the standard skin.
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    public void She_wears_the_stored_skin_in_her_idle_animation(int? stored, int worn)
    {
        // The skin has to be in the save before the level loads, so the test builds its own stage
        // instead of using the field.
        using var run = new PrincessStage(stored);
        run.Host.RunFrame();

        SkeletonAnimation art = run.Princess.skeletonAnimation!;
        SkeletonData expected = run.Princess.skeAssets[worn];
        // The component, its skeleton and its animation state each refer to the skeleton data, so
        // a skin change that misses one of them fails here.
        Assert.Same(expected, art.skeletonData);
        Assert.Same(expected, art.skeleton.Data);
        Assert.Same(expected, art.state.Data);
        Assert.Equal(("idle", true), run.Animation());
    }

    [Fact]
    public void Landing_on_the_ground_calls_the_hero_back_to_her()
    {
        stage.Host.RunFrame();
        Hero hero = stage.Hero;
        // Her registration has already set both values, so they are changed here to make the
        // effect of the landing visible.
        hero.target = stage.Monster.gameObject;
        hero.isMove = false;

        // Half a second of standing on the ledge must not call him; only the drop that follows
        // may.
        stage.Host.RunSeconds(0.5);
        Assert.Same(stage.Monster.gameObject, hero.target);

        stage.DropToFloor();

        Assert.Same(stage.PrincessObject, hero.target);
        Assert.True(hero.isMove);
    }

    [Fact]
    public void The_hero_s_touch_saves_her_and_she_cheers_and_ignores_everything_after()
    {
        stage.Host.RunFrame();
        stage.DropToFloor();
        Rigidbody2D hero = stage.Hero.gameObject.GetComponent<Rigidbody2D>()!;

        Assert.True(stage.Host.RunUntil(() =>
        {
            // The condition also drives the hero: each time it is evaluated it sets his horizontal
            // speed to 2 again and keeps his vertical speed, so gravity still acts on him.
            hero.velocity = new Vector2(2f, hero.velocity.Y);
            return stage.Princess.isSaved;
        }, 3), "the hero never reached her");

        Assert.Equal(("win", true), stage.Animation());
        Assert.True(stage.Sound.IsPlaying(SoundManager.SoundName.girl_saved));

        // Either of these kills her while she is unsaved. She now stands on the floor, so the ball
        // comes in at -2.6 rather than the -2.0 used while she is on the ledge.
        stage.Spawn("Princess/Hazard", stage.PrincessHeadTop + new Vector2(0f, 0.3f)).tag = GameConstants.MONSTER_TAG;
        stage.Spawn("Princess/ElectricBall", new Vector2(1.2f, -2.6f)).GetComponent<Rigidbody2D>()!.velocity = new Vector2(-4f, 0f);
        // Two seconds outlast the delays of both kinds of death, so unfrozen constraints
        // afterwards show that no death sequence was running.
        stage.Host.RunSeconds(2);

        Assert.False(stage.Princess.isDead);
        Assert.False(stage.Hero.isLose);
        Assert.Equal(("win", true), stage.Animation());
        Assert.Equal(RigidbodyConstraints2D.None, stage.PrincessBody.constraints);
    }

    [Theory]
    [InlineData(GameConstants.MONSTER_TAG)]
    [InlineData(GameConstants.DEADZONE_TAG)]
    [InlineData(GameConstants.TRAP_TAG)]
    public void A_deadly_touch_loses_the_level_at_once_then_she_weeps_and_is_pinned_in_x(string tag)
    {
        stage.Host.RunFrame();
        stage.Spawn("Princess/Hazard", stage.PrincessHeadTop + new Vector2(0f, 0.3f)).tag = tag;

        Assert.True(stage.Host.RunUntil(() => stage.Princess.isDead, 2), "the hazard never touched her");
        Assert.True(stage.Hero.isLose);
        Assert.Equal(("idle", true), stage.Animation());

        // The loss is immediate but the weeping is not: she is still idle 0.4 s after the touch
        // and weeps by 0.6 s.
        stage.Host.RunSeconds(0.4);
        Assert.Equal(("idle", true), stage.Animation());
        Assert.False(stage.Sound.IsPlaying(SoundManager.SoundName.girl_cry));

        stage.Host.RunSeconds(0.2);
        Assert.Equal(("lose", true), stage.Animation());
        Assert.True(stage.Sound.IsPlaying(SoundManager.SoundName.girl_cry));

        // This brings the time since the touch to 1.4 s with her body still free; by 1.6 s it is
        // pinned, about a second after the weeping began.
        stage.Host.RunSeconds(0.8);
        Assert.Equal(RigidbodyConstraints2D.None, stage.PrincessBody.constraints);
        stage.Host.RunSeconds(0.2);
        Assert.Equal(RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation, stage.PrincessBody.constraints);

        // Pinned in x only: with the ledge gone she still drops straight down.
        Vector2 before = stage.PrincessObject.transform.position;
        stage.Find("Ledge").SetActive(false);
        stage.Host.RunSeconds(1);
        Vector2 after = stage.PrincessObject.transform.position;
        Assert.Equal(before.X, after.X, 3);
        Assert.True(after.Y < before.Y - 0.3f, $"she stayed at {after.Y}");
    }

    [Fact]
    public void An_electric_ball_shocks_her_and_she_cries_at_once_and_is_pinned_a_second_later()
    {
        stage.Host.RunFrame();
        stage.Spawn("Princess/ElectricBall", new Vector2(-1.2f, -2.0f)).GetComponent<Rigidbody2D>()!.velocity = new Vector2(4f, 0f);

        Assert.True(stage.Host.RunUntil(() => stage.Princess.isDead, 2), "the ball never reached her");
        Assert.True(stage.Hero.isLose);
        Assert.Equal(("electric_die", false), stage.Animation());
        Assert.True(stage.Sound.IsPlaying(SoundManager.SoundName.girl_cry));

        // Dead is final: a monster now changes nothing.
        stage.Spawn("Princess/Hazard", stage.PrincessHeadTop + new Vector2(0f, 0.3f)).tag = GameConstants.MONSTER_TAG;

        // A monster's death would have switched her to the lose animation within this time. The
        // pin falls between 0.9 and 1.1 s after the shock, earlier than in the other deaths
        // because no wait precedes the crying.
        stage.Host.RunSeconds(0.9);
        Assert.Equal(RigidbodyConstraints2D.None, stage.PrincessBody.constraints);
        stage.Host.RunSeconds(0.2);
        Assert.Equal(RigidbodyConstraints2D.FreezePositionX | RigidbodyConstraints2D.FreezeRotation, stage.PrincessBody.constraints);
        Assert.Equal(("electric_die", false), stage.Animation());
    }

    // The hero's body answers the same table of hazards as hers, except a monster, which he fights.
    [Theory]
    [InlineData(GameConstants.DEADZONE_TAG, "DIE")]
    [InlineData(GameConstants.TRAP_TAG, "DIE")]
    [InlineData(GameConstants.ELECTRIC_BALL, "die_electric")]
    [InlineData(GameConstants.MONSTER_TAG, "idle")]
    public void What_flies_into_the_hero_s_body_kills_him_as_it_would_kill_her(string tag, string death)
    {
        stage.Host.RunFrame();
        GameObject hazard = stage.Spawn("Princess/Hazard", stage.Find("Hero").transform.position + new Vector2(-0.9f, 0.4f));
        hazard.tag = tag;
        Rigidbody2D body = hazard.GetComponent<Rigidbody2D>()!;
        // Without gravity the hazard flies level. At speed 4 it could cover 2 units in the half
        // second below, more than the 0.9 that separates it from the hero.
        body.gravityScale = 0f;
        body.velocity = new Vector2(4f, 0f);

        stage.Host.RunSeconds(0.5);

        // The expected animation doubles as the expected outcome: only the monster row names idle,
        // and only there must the hero not have lost.
        Assert.Equal(death != "idle", stage.Hero.isLose);
        Assert.Equal(death, stage.Hero.skeletonAnimation!.animationName);
        Assert.False(stage.Princess.isDead);
    }

    [Fact]
    public void A_second_death_from_outside_shows_and_cries_again_without_a_second_loss()
    {
        stage.Host.RunFrame();
        Princess princess = stage.Princess;
        princess.StartCoroutine(princess.DelayDie(AnimPrincessName.electric_die));
        stage.Host.RunSeconds(1.5);
        // The cry must be silent by now, or the check at the end could not tell a second cry from
        // the first.
        Assert.False(stage.Sound.IsPlaying(SoundManager.SoundName.girl_cry));

        // A bomb, say, that goes off next to her after she died.
        princess.StartCoroutine(princess.DelayDie(AnimPrincessName.lose));
        // Long enough to pass the roughly half-second wait that comes before the lose animation
        // and the cry.
        stage.Host.RunSeconds(0.6);

        Assert.Equal(("lose", true), stage.Animation());
        Assert.True(stage.Sound.IsPlaying(SoundManager.SoundName.girl_cry));
        Assert.True(stage.Hero.isLose);
    }
}

/// <summary>
/// The Princess/Stage level from the test fixtures, run headless over the game's own content (for the
/// sounds). Nothing runs until the test runs the first frame, so the save and the hero can be set up first.
/// </summary>
internal sealed class PrincessStage : IDisposable
{
    /// <summary>
    /// Taken from the folder of the test binaries, so the fixtures must be copied to the output and
    /// the working directory does not matter.
    /// </summary>
    private static readonly string FixtureRoot = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");
    private readonly ContentLibrary fixtures;

    public PrincessStage(int? storedSkin = null)
    {
        Host = new GameHost(new WorldOptions { Content = GameContent.Library() });
        // With null the key stays unset, which is a different case from a stored 0. The write has
        // to come before the level is loaded and run.
        if (storedSkin is int skin) Host.World.Store.SetInt(GameConstants.CURR_GIRL_SKIN, skin);
        fixtures = GameContent.Library(FixtureRoot);
        // The fixture library takes over the world's layers before it loads a template, so both
        // work with the same layer table.
        fixtures.Layers = Host.World.Layers;
        Root = Host.Load(fixtures.Load<Template>("Princess/Stage"));
    }

    public GameHost Host { get; }

    public GameObject Root { get; }

    /// <summary>
    /// Looked up by path on each access, so renaming the object in the fixture makes Find throw.
    /// </summary>
    public GameObject PrincessObject => Find("Princess");

    public Princess Princess => PrincessObject.GetComponent<Princess>()!;

    public Rigidbody2D PrincessBody => PrincessObject.GetComponent<Rigidbody2D>()!;

    public Hero Hero => Find("Hero").GetComponent<Hero>()!;

    public Monster Monster => Find("Monster").GetComponent<Monster>()!;

    /// <summary>
    /// Readable only once the sound manager has started, so tests ask for it after the first frame.
    /// </summary>
    public SoundManager Sound => SoundManager.instance ?? throw new InvalidOperationException("the stage's sound manager has not started");

    /// <summary>Just above the top of her head hit-box.</summary>
    public Vector2 PrincessHeadTop => HeadTop(PrincessObject);

    public GameObject Find(string path)
        => Root.transform.Find(path)?.gameObject ?? throw new InvalidOperationException($"the stage has no '{path}'");

    /// <summary>Just above the top of the head hit-box of a character of the stage.</summary>
    public static Vector2 HeadTop(GameObject owner)
    {
        GameObject head = owner.transform.Find("Head")!.gameObject;
        // The collider's radius plus a gap of 0.05 is added to the head's position, so a radius of
        // 0.3 would give a point 0.35 above it.
        return head.transform.position + new Vector2(0f, head.GetComponent<CircleCollider2D>()!.radius + 0.05f);
    }

    /// <summary>Creates a fixture template at a world point, as a root object.</summary>
    public GameObject Spawn(string template, Vector2 at)
    {
        // More than one world can be alive, as in the skin test, so this stage's world is made
        // current before it creates the object.
        Host.World.MakeCurrent();
        return Host.World.Instantiate(fixtures.Load<Template>(template), at, 0f);
    }

    /// <summary>Hides the ledge under her and runs until she stands on the floor.</summary>
    public void DropToFloor()
    {
        Find("Ledge").SetActive(false);
        Host.RunSeconds(1);
        // Stops the test here if she is still on her way down, before a caller draws conclusions
        // from a landing that did not happen.
        Assert.True(PrincessObject.transform.position.Y < -2.9f, "she did not come down to the floor");
    }

    /// <summary>What her art plays on track 0, with its loop flag.</summary>
    public (string Name, bool Loop) Animation()
    {
        TrackEntry current = Princess.skeletonAnimation!.state.GetCurrent(0)!;
        return (current.AnimationName, current.Loop);
    }

    public void Dispose() => Host.Dispose();
}
