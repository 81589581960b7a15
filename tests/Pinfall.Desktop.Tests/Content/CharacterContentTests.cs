/*
 * Checks that the character content on disk fits what the game code asks of it. Some tests pose a
 * bare Skeleton through an AnimationState, with no scene, and measure slots, colours or bounds;
 * the others load templates or preview scenes into the host's world, mostly run it for a frame or
 * longer, and inspect components and positions. Pose steps an animation to a moment, after which
 * Box gives the art's bounds; Extent gives only its vertical span. The tests share no state beyond
 * the host, and xUnit builds a new instance of the class, and so a new host, for each test case.
 */
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Skeletons;
using Pinfall.Game.Characters;
using Pinfall.Game.Hazards;
using Pinfall.Game.Monsters;
using Pinfall.Game.Treasures;
using Pinfall.Game.Platform;

namespace Pinfall.Desktop.Tests.Content;

/// <summary>The hero's and the princess's skeletons, the templates levels are built from, and the preview scene.</summary>
public sealed class CharacterContentTests : IDisposable
{
    private readonly GameHost host = new(new WorldOptions { Content = GameContent.Library() });

    public void Dispose() => host.Dispose();

    private SkeletonData Skeleton(string path) => host.World.Content.Load<SkeletonData>(path);

    /// <summary>
    /// The wanted names come from the enums, so a new enum member at once demands an animation of
    /// that name in each skeleton listed with it: two for the princess, three for the monsters.
    /// </summary>
    public static TheoryData<string, string[]> AnimationsBySkeleton => new()
    {
        { "Skeletons/Hero", Enum.GetNames<Hero.AnimHeroName>() },
        { "Skeletons/Princess", Enum.GetNames<Princess.AnimPrincessName>() },
        { "Skeletons/PrincessRoyal", Enum.GetNames<Princess.AnimPrincessName>() },
        { "Skeletons/Monster", Enum.GetNames<Monster.AnimMonsterName>() },
        { "Skeletons/MonsterGun", Enum.GetNames<Monster.AnimMonsterName>() },
        { "Skeletons/MonsterOther", Enum.GetNames<Monster.AnimMonsterName>() },
    };

    [Theory]
    [MemberData(nameof(AnimationsBySkeleton))]
    public void Every_animation_the_code_asks_for_is_in_the_skeleton(string path, string[] names)
    {
        SkeletonData data = Skeleton(path);

        // All missing names are gathered first, so one failure reports the whole list and not just
        // the first gap.
        string[] missing = names.Where(n => data.FindAnimation(n) is null).ToArray();
        Assert.True(missing.Length == 0, $"{path} lacks {string.Join(", ", missing)}");
        // This covers every animation in the file, including those no enum names.
        Assert.All(data.Animations, a => Assert.True(a.Duration > 0f, $"{path}: '{a.Name}' has no length"));
    }

    [Theory]
    [InlineData("Skeletons/Hero", 0.85f, 0.95f)]
    [InlineData("Skeletons/Princess", 0.85f, 0.95f)]
    [InlineData("Skeletons/PrincessRoyal", 0.85f, 0.95f)]
    [InlineData("Skeletons/Monster", 0.9f, 1.0f)]
    [InlineData("Skeletons/MonsterGun", 0.9f, 1.0f)]
    [InlineData("Skeletons/MonsterOther", 0.9f, 1.0f)]
    public void A_character_stands_on_the_origin_about_nine_tenths_of_a_unit_tall(string path, float least, float most)
    {
        // No animation is applied, so the height is measured in the pose a new skeleton starts
        // with.
        var skeleton = new Skeleton(Skeleton(path));

        (float bottom, float top) = Extent(skeleton);
        // The feet must lie within 0.03 of y = 0, which lets the top edge be read as the
        // character's height on the next line.
        Assert.InRange(bottom, -0.03f, 0.03f);
        Assert.InRange(top, least, most);
    }

    [Theory]
    [InlineData("idle", false)]
    [InlineData("run", false)]
    [InlineData("win", false)]
    [InlineData("DIE", false)]
    [InlineData("buff", true)]
    [InlineData("buff_run", true)]
    [InlineData("buff_win", true)]
    [InlineData("attack", true)]
    public void The_hero_holds_a_sword_only_in_the_sword_animations(string animation, bool armed)
    {
        SkeletonData data = Skeleton("Skeletons/Hero");
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, animation, loop: true);

        // Twenty frames at 1/60 s cover the first third of a second, and the sword is checked on
        // each one, so a blade that flickers in or out during that time fails too.
        for (int frame = 0; frame < 20; frame++)
        {
            state.Update(1f / 60f);
            // The reset comes before Apply because an animation changes only what it has keys for;
            // without it, a slot could keep what an earlier frame left there. Only an attachment
            // is read here, so world transforms need no update.
            skeleton.SetToSetupPose();
            state.Apply(skeleton);
            Assert.Equal(armed, skeleton.FindSlot("swordBlade")!.Attachment is not null);
        }
    }

    [Fact]
    public void A_death_animation_changes_how_the_hero_looks_and_the_idle_brings_him_back()
    {
        SkeletonData data = Skeleton("Skeletons/Hero");
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        Slot face = skeleton.FindSlot("face")!, ice = skeleton.FindSlot("ice")!;

        state.SetAnimation(0, "die_feeze", loop: false);
        Pose(state, skeleton, 1.5f);
        Assert.NotNull(ice.Attachment);
        Assert.True(face.color.b > face.color.r, $"a frozen face is blue, not {face.color}");

        // The same state and skeleton carry on from the frozen pose, so this proves that idle
        // clears the ice and the tint, which a fresh skeleton could not show.
        state.SetAnimation(0, "idle", loop: true);
        Pose(state, skeleton, 0.1f);
        Assert.Null(ice.Attachment);
        Assert.Equal(Color.White, face.color);
    }

    /// <summary>
    /// Path, tag and layer. Tag and layer are independent: RockBlock is tagged "Ground" like the
    /// plain ground but sits on the "rock" layer, and the ceiling shares the wall's tag.
    /// </summary>
    public static TheoryData<string, string, string> Pieces => new()
    {
        { "Templates/Hero", "Hero", "Player" },
        { "Templates/Princess", "Princess", "Default" },
        { "Templates/Sword", "Sword", "Item" },
        { "Templates/DeadZone", "DeadZone", "Hazard" },
        { "Templates/Trap", "Trap", "Hazard" },
        { "Templates/Ground", "Ground", "Ground" },
        { "Templates/Wall", "wall", "Ground" },
        { "Templates/Ceiling", "wall", "Ground" },
        { "Templates/RockBlock", "Ground", "rock" },
        { "Templates/Frost", "Snow", "Default" },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_piece_loads_with_its_tag_layer_a_solid_collider_and_something_to_see(string path, string tag, string layer)
    {
        GameObject piece = host.Load(path);
        // One frame runs before anything is read, so the piece is judged as a running world leaves
        // it.
        host.RunFrame();

        Assert.Equal(tag, piece.tag);
        Assert.Equal(LayerMask.NameToLayer(layer), piece.layer);
        // One solid collider is enough; a piece may carry triggers besides, as the hero does with
        // his view box.
        Assert.Contains(piece.GetComponents<Collider2D>(), c => !c.isTrigger);
        // Either kind of art counts, on the piece itself or below it, hence the sum of the two
        // counts.
        Assert.True(piece.GetComponentsInChildren<ShapeRenderer>().Count + piece.GetComponentsInChildren<SkeletonAnimation>().Count > 0);
    }

    [Fact]
    public void Every_template_loads_once_the_game_components_are_known()
    {
        string root = host.World.Content.Root;
        // File paths become content paths: relative to the root, without extension and with
        // forward slashes on every platform, so Templates\UI\HouseAd.json turns into
        // Templates/UI/HouseAd.
        string[] paths = Directory.EnumerateFiles(Path.Combine(root, "Templates"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(root, f), null).Replace('\\', '/'))
            .ToArray();

        // Guards the loop below, which would pass without checking anything if the search found no
        // files.
        Assert.Contains("Templates/Hero", paths);
        foreach (string path in paths) Assert.NotNull(host.World.Content.Load<Template>(path));
    }

    [Fact]
    public void The_hero_template_has_the_parts_his_behaviours_look_up()
    {
        GameObject hero = host.Load("Templates/Hero");
        host.RunFrame();

        Transform t = hero.transform;
        // Children are fetched by index, so their order in the template matters: 0 is the ground
        // check, 1 the head, 2 the art.
        var art = t.GetChild(2).GetComponent<SkeletonAnimation>();
        Assert.NotNull(art);
        Assert.Equal("Hero", art.skeletonData!.Name);
        Assert.Equal("idle", art.animationName);

        Transform head = t.Find("Head")!;
        // The head must be reachable both by name and by index, and both ways must give the same
        // object.
        Assert.Same(head, t.GetChild(1));
        Assert.Equal(Head.HeadType.Hero, head.GetComponent<Head>()!.headType);
        // The head carries the hero's own tag, so a tag comparison gives the same result whether
        // the head or the body was touched.
        Assert.Equal("Hero", head.gameObject.tag);
        // Head reacts in OnCollisionEnter2D, the message for solid contacts, so its circle must
        // not be a trigger.
        Assert.False(head.GetComponent<CircleCollider2D>()!.isTrigger);
        Assert.True(head.position.Y > 0.7f, "the head's hit-box sits on top of him");

        var controller = hero.GetComponent<CharacterController2D>()!;
        Assert.Same(t.GetChild(0), controller.m_GroundCheck);
        Assert.InRange(controller.m_GroundCheck!.localPosition.Y, 0f, 0.2f);

        var body = hero.GetComponent<Rigidbody2D>()!;
        Assert.Equal(RigidbodyType2D.Dynamic, body.bodyType);
        // HasFlag lets other constraints be set too; frozen rotation is what keeps the upright
        // capsule from tipping over.
        Assert.True(body.constraints.HasFlag(RigidbodyConstraints2D.FreezeRotation));

        CapsuleCollider2D capsule = Assert.Single(hero.GetComponents<CapsuleCollider2D>());
        Assert.False(capsule.isTrigger);
        Assert.Equal(CapsuleDirection2D.Vertical, capsule.direction);
        // Single with a condition demands exactly one trigger box, while solid boxes would not
        // count against it.
        BoxCollider2D view = Assert.Single(hero.GetComponents<BoxCollider2D>(), b => b.isTrigger);
        // A width of 4.5 reaches 2.25 to each side of the box's centre.
        Assert.True(view.size.X >= 4.5f, "he sees about 2.5 units ahead either way");

        var behaviour = hero.GetComponent<Hero>()!;
        Assert.NotNull(behaviour.parBlood);
        // The blood effect has to be present but still while he is unhurt.
        Assert.False(behaviour.parBlood!.isPlaying);
    }

    [Fact]
    public void The_princess_template_wears_both_skins_and_has_her_head_and_art_where_she_looks()
    {
        GameObject girl = host.Load("Templates/Princess");
        host.RunFrame();

        var princess = girl.GetComponent<Princess>()!;
        // The order is checked as well as the names, because a skin index picks its skeleton from
        // this array.
        Assert.Equal(["Princess", "PrincessRoyal"], princess.skeAssets.Select(s => s.Name));
        Assert.NotNull(girl.transform.GetChild(2).GetComponent<SkeletonAnimation>());
        Assert.Equal(Head.HeadType.Princess, girl.transform.Find("Head")!.GetComponent<Head>()!.headType);
        Assert.Equal(RigidbodyType2D.Dynamic, girl.GetComponent<Rigidbody2D>()!.bodyType);
        Assert.Contains(girl.GetComponents<Collider2D>(), c => !c.isTrigger);
    }

    [Fact]
    public void The_preview_scene_plays_every_animation_and_nothing_in_it_moves_away()
    {
        host.World.LoadScene(host.World.Content.Load<Template>("Scenes/Characters"));
        host.RunFrame();
        List<SkeletonAnimation> shown = host.World.FindObjectsOfType<SkeletonAnimation>();
        // Positions are taken after the first frame and keyed by component, so each object is
        // later compared with its own starting place.
        var placed = shown.ToDictionary(s => s, s => s.transform.position);
        GameObject sword = Assert.Single(host.World.FindGameObjectsWithTag("Sword"));
        Vector2 swordAt = sword.transform.position;

        host.RunSeconds(2);

        // One entry per object expected in the scene, as skeleton/animation, for example
        // "Hero/idle"; each princess animation appears once for each of her two skins.
        string[] expected = Enum.GetNames<Hero.AnimHeroName>().Select(n => "Hero/" + n)
            .Concat(Enum.GetNames<Princess.AnimPrincessName>().SelectMany(n => new[] { "Princess/" + n, "PrincessRoyal/" + n }))
            .Concat(["Bomb/" + Bomb.AnimThung, "Bomb/" + Bomb.AnimNo, "BreakBlock/" + BreakItem.AnimBreak])
            // the chest shut, as it stands in a level, and opening
            .Concat(["Chest/", "Chest/" + Treasure.OpenAnimation])
            .Order(StringComparer.Ordinal).ToArray();
        // Both sides are sorted, so scene order is irrelevant, but duplicates and extras still
        // fail. Names are read after the two seconds, so an object that has switched animation by
        // then fails too.
        Assert.Equal(expected, shown.Select(s => s.skeletonData!.Name + "/" + s.animationName).Order(StringComparer.Ordinal));
        // Skeleton objects must match exactly, while the sword below is allowed a drift of 0.01.
        Assert.All(shown, s => Assert.Equal(placed[s], s.transform.position));
        Assert.True(Vector2.Distance(swordAt, sword.transform.position) < 0.01f, "the sword stays where it was put");
    }

    [Fact]
    public void The_monster_preview_scene_plays_every_animation_of_every_kind_and_the_two_templates_stand_still()
    {
        host.World.LoadScene(host.World.Content.Load<Template>("Scenes/Monsters"));
        host.RunFrame();
        List<SkeletonAnimation> shown = host.World.FindObjectsOfType<SkeletonAnimation>();
        var placed = shown.ToDictionary(s => s, s => s.transform.position);

        host.RunSeconds(2);

        string[] kinds = ["Monster", "MonsterGun", "MonsterOther"];
        // Every kind is paired with every animation name, then the two template monsters are
        // added. Sorting keeps duplicates, so a pair listed twice must also be on show twice.
        string[] expected = kinds.SelectMany(k => Enum.GetNames<Monster.AnimMonsterName>().Select(n => k + "/" + n))
            .Concat(["Monster/idle", "MonsterGun/idle_GUN"])
            .Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, shown.Select(s => s.skeletonData!.Name + "/" + s.animationName).Order(StringComparer.Ordinal));
        Assert.All(shown, s => Assert.Equal(placed[s], s.transform.position));
        Assert.All(host.World.FindObjectsOfType<Monster>(), m => Assert.True(m.isLive));
    }

    [Theory]
    [InlineData("Templates/Hero", "Skeletons/Hero", "DIE", 1.2f)]
    [InlineData("Templates/Princess", "Skeletons/Princess", "lose", 0.3f)]
    [InlineData("Templates/Princess", "Skeletons/PrincessRoyal", "lose", 0.3f)]
    public void A_fallen_character_lies_on_the_floor_inside_the_lying_body_of_his_template(string template, string path, string animation, float seconds)
    {
        // Only the lying body's numbers are taken from the template; the art is posed separately,
        // which lets both princess skins be tested against the one body.
        LyingBody lying = host.Load(template).GetComponent<LyingBody>()!;
        SkeletonData data = Skeleton(path);
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, animation, loop: false);
        Pose(state, skeleton, seconds);

        (Vector2 min, Vector2 max) = Box(skeleton);
        // The offset is the body's centre and the size its full extent, so half the size either
        // way gives the corners: offset 0.2 with width 1 spans -0.3 to 0.7.
        Vector2 bodyMin = lying.offset - lying.size * 0.5f, bodyMax = lying.offset + lying.size * 0.5f;
        // The box around the art is a little larger than the art (it boxes each turned shape's own box), so a
        // hand may show past the body by that much; but the art neither ends beyond the body nor floats.
        const float slack = 0.06f;
        Assert.InRange(min.X, bodyMin.X - slack, bodyMax.X);
        Assert.InRange(max.X, bodyMin.X, bodyMax.X + slack);
        // The floor is y = 0, so the lowest point may sink 0.05 into it or hover 0.08 above it.
        Assert.InRange(min.Y, -0.05f, 0.08f);
        Assert.InRange(max.Y, bodyMin.Y, bodyMax.Y + slack);
        // The head's hit-box lies where the fallen head is.
        Assert.InRange(lying.headPosition.X, min.X, min.X + 0.3f);
    }

    [Fact]
    public void Beaten_but_unhurt_the_hero_stays_on_his_feet_inside_his_standing_body()
    {
        GameObject hero = host.Load("Templates/Hero");
        float half = hero.GetComponent<CapsuleCollider2D>()!.size.X * 0.5f;
        SkeletonData data = Skeleton("Skeletons/Hero");
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, "sad", loop: false);
        Pose(state, skeleton, 2.5f);

        (Vector2 min, Vector2 max) = Box(skeleton);
        // The box around turned shapes is up to about a tenth larger than the shapes themselves.
        const float slack = 0.11f;
        // With zero as the inner limit on both sides, the art must straddle the origin as well as
        // fit the capsule's width.
        Assert.InRange(min.X, -half - slack, 0f);
        Assert.InRange(max.X, 0f, half + slack);
        Assert.InRange(min.Y, -0.06f, 0.03f);
        // A top edge of at least 0.8 shows that he is still upright, since a fallen figure would
        // be far lower.
        Assert.InRange(max.Y, 0.8f, 0.95f);
    }

    /// <summary>
    /// Advances the state's current animation in 1/60 s steps, so SetAnimation must come first; 1.5
    /// s takes about 90 steps. A later call continues from where the state stands.
    /// </summary>
    private static void Pose(AnimationState state, Skeleton skeleton, float seconds)
    {
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            state.Update(1f / 60f);
            skeleton.SetToSetupPose();
            state.Apply(skeleton);
        }
        // World matrices are needed only for the final pose, so they are computed once, after the
        // loop.
        skeleton.UpdateWorldTransform();
    }

    private static (Vector2 Min, Vector2 Max) Box(Skeleton skeleton)
    {
        // The limits start inside out so that the first corner replaces both. A skeleton showing
        // no vector shape would return them unchanged and fail the callers' range checks.
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Slot slot in skeleton.Slots)
        {
            if (slot.Attachment is not VectorShape shape) continue;
            ShapeBounds b = shape.GetBounds();
            // All four corners are needed because bones turn. For a square from (-1, -1) to (1, 1)
            // turned by 45 degrees, those two corners land at x = 0, and only the other two reach
            // x = ±1.41.
            foreach (Vector2 corner in new[] { b.Min, b.Max, new Vector2(b.Min.X, b.Max.Y), new Vector2(b.Max.X, b.Min.Y) })
            {
                Vector2 at = Vector2.Transform(corner, slot.Bone.WorldMatrix);
                min = Vector2.Min(min, at);
                max = Vector2.Max(max, at);
            }
        }
        return (min, max);
    }

    /// <summary>
    /// The same walk over slots and corners as Box, keeping only the height; slots that are empty
    /// or hold another kind of attachment are passed over.
    /// </summary>
    private static (float Bottom, float Top) Extent(Skeleton skeleton)
    {
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (Slot slot in skeleton.Slots)
        {
            if (slot.Attachment is not VectorShape shape) continue;
            ShapeBounds b = shape.GetBounds();
            foreach (Vector2 corner in new[] { b.Min, b.Max, new Vector2(b.Min.X, b.Max.Y), new Vector2(b.Max.X, b.Min.Y) })
            {
                float y = Vector2.Transform(corner, slot.Bone.WorldMatrix).Y;
                bottom = MathF.Min(bottom, y);
                top = MathF.Max(top, y);
            }
        }
        return (bottom, top);
    }
}
