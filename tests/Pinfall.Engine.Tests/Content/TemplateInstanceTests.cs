/*
 * Loads template files through a GameHost and checks the object trees that come out: names,
 * placement, field values, references, Awake timing and caching. Most tests load Templates/Room by
 * path, walk to nested objects with Child, and compare what they find with the numbers in the
 * fixture files. Gate's two copies inside Room act as a control pair, since an override seen on
 * Left must be absent from Right. Tests that need other layer names or a file that changes on disk
 * build a second host with its own library.
 */
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Tests.Content.Components;

namespace Pinfall.Engine.Tests.Content;

/// <summary>
/// Templates/Room nests Templates/Gate twice: "Left" with a child override, a field override, an added
/// child and an added component; "Right" as it is.
/// </summary>
public sealed class TemplateInstanceTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test and then calls Dispose, so objects loaded by
    /// one test do not show up among the roots of another.
    /// </summary>
    private readonly GameHost host = new(new WorldOptions { Content = FixtureContent.CreateLibrary() });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Paths are relative to the parent and use slashes, as in "Left/Bolt". A missing step fails
    /// the test with the path and the parent's name, which says more than a null reference further
    /// on would.
    /// </summary>
    private static GameObject Child(GameObject parent, string path)
        => parent.transform.Find(path)?.gameObject ?? throw new Xunit.Sdk.XunitException($"no '{path}' under {parent.name}");

    [Fact]
    public void Nodes_become_objects_with_their_names_tags_layers_flags_and_placement()
    {
        GameObject room = host.Load("Templates/Room");

        // A single root proves that nested templates and child nodes were parented, not left loose
        // in the world.
        Assert.Equal(new[] { room }, host.World.Roots);
        Assert.Equal(("Room", "Level", 5), (room.name, room.tag, room.layer));
        Assert.Equal(new Vector2(1, 2), room.transform.localPosition);
        Assert.Equal(90f, room.transform.localRotation);
        Assert.Equal(new Vector2(2, 2), room.transform.localScale);
        Assert.Equal(new[] { "Left", "Right", "Floor", "Hint", "GameObject" }, room.transform.Children.Select(t => t.name));
        // The added child comes after the nested template's own children.
        Assert.Equal(new[] { "Bolt", "Handle", "Spring" }, Child(room, "Left").transform.Children.Select(t => t.name));
        Assert.Equal(new[] { "Bolt", "Handle" }, Child(room, "Right").transform.Children.Select(t => t.name));

        Assert.Equal("Gate", Child(room, "Left").tag);
        Assert.Equal(new Vector2(-2, 0), Child(room, "Left").transform.localPosition);
        // Both bolts come from the same node of Gate. Left's sits at -1 through the child
        // override, while Right's keeps the -0.5 written in Gate.
        Assert.Equal(new Vector2(0, -1), Child(room, "Left/Bolt").transform.localPosition);
        Assert.Equal(new Vector2(0, -0.5f), Child(room, "Right/Bolt").transform.localPosition);
        Assert.Equal(45f, Child(room, "Right").transform.localRotation);
        Assert.Equal(4, Child(room, "Floor").layer);
        // GetComponent has to return the latch although it is disabled; the flag applies to the
        // component, and the Floor object itself stays active.
        Assert.False(Child(room, "Floor").GetComponent<Latch>()!.enabled);
        Assert.False(Child(room, "Hint").activeSelf);
        Assert.Equal(GameObject.Untagged, Child(room, "Hint").tag);
        Assert.Equal(new Vector2(0, 3), Child(room, "GameObject").transform.localPosition);
        Assert.True(Child(room, "Floor").activeInHierarchy);
    }

    [Fact]
    public void Every_kind_of_value_reaches_its_field()
    {
        Gizmo g = host.Load("Templates/Room").GetComponent<Gizmo>()!;

        Assert.True(g.flag);
        Assert.Equal(-3, g.count);
        Assert.Equal(9007199254740993L, g.big); // one past what a double holds exactly
        Assert.Equal(2.5f, g.speed);
        Assert.Equal(0.1, g.precise);
        Assert.Equal("hello", g.label);
        Assert.Equal(GizmoMode.Fast, g.mode);
        Assert.Equal(new Vector2(1, -2), g.offset);
        Assert.Equal(new Vector2(0.5f, 4), g.anchor);
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), g.tint);
        // The channels are compared as bytes over 255: 128/255 is about 0.502, so it would not
        // equal the 0.5 in tint, and 204/255 is 0.8.
        Assert.Equal(new Color(1f, 128 / 255f, 0f, 204 / 255f), g.glow);
        Assert.Equal(0.25f, g.limit);
        Assert.Equal(new[] { 1, 2, 3 }, g.steps);
        Assert.Equal(new[] { "a", "b" }, g.names);
        Assert.Equal(new[] { Vector2.Zero, Vector2.One }, g.path);
        Assert.Equal((3, "deep"), (g.settings!.depth, g.settings.label));
        // A reference held by a nested plain object must resolve too, and to the Floor of this
        // very instance.
        Assert.Same(g.transform.Find("Floor"), g.settings.anchor);
        Assert.Equal((-1f, 1f), (g.range.min, g.range.max));
        // Assert.Single returns the only element, so this checks the length and the value
        // together.
        Assert.Equal(2f, Assert.Single(g.ranges!).max);
        Assert.Equal(42, g.Secret);
        Assert.Equal("boss", g.Title);
        Assert.Equal(9, g.Level); // 42 went through the clamping setter
        Assert.Null(g.table);

        // Assets come from the library's cache, shared with everyone else who loads them.
        Assert.Same(host.World.Content.Load<Template>("Templates/Gate"), g.spawn);
        // Resources.Load takes no library, so getting the same object back shows that it goes to
        // the cache the host filled while loading Room.
        Assert.Same(Resources.Load<Pinfall.Engine.Audio.AudioClip>("Sounds/tick"), g.sound);
        Assert.Equal(4, g.sound!.FrameCount);
    }

    [Fact]
    public void Overrides_change_only_the_copy_they_are_written_on()
    {
        GameObject room = host.Load("Templates/Room");
        GameObject left = Child(room, "Left"), right = Child(room, "Right");

        // Only pull was overridden on Left, from 1.5 to 4. The label must still be Gate's, which
        // shows that an override works field by field and does not replace the component.
        Assert.Equal((4f, "gate"), (left.GetComponent<Lever>()!.pull, left.GetComponent<Lever>()!.label));
        Assert.Equal((1.5f, "gate"), (right.GetComponent<Lever>()!.pull, right.GetComponent<Lever>()!.label));
        Assert.Equal(5f, Child(left, "Bolt").GetComponent<Latch>()!.strength);
        Assert.Equal(2f, Child(right, "Bolt").GetComponent<Latch>()!.strength);
        Assert.Equal(7, left.GetComponent<Gizmo>()!.count);
        Assert.Null(right.GetComponent<Gizmo>());
        Assert.Equal(9f, Child(left, "Spring").GetComponent<Lever>()!.pull);
        Assert.Null(right.transform.Find("Spring"));

        // The nested file itself is untouched by what Room did to its copies.
        GameObject gate = host.Load("Templates/Gate");
        // Gate is loaded after Room on purpose: had Room's overrides been written into the cached
        // Gate, this copy would show a pull of 4 or three children.
        Assert.Equal(("Gate", 1.5f, 2), (gate.name, gate.GetComponent<Lever>()!.pull, gate.transform.childCount));
    }

    [Fact]
    public void References_point_into_their_own_instance()
    {
        // Both trees are made from one loaded template, so a reference bound once to the
        // template's first instance would pass for one room and fail for the other.
        Template template = host.World.Content.Load<Template>("Templates/Room");
        GameObject first = host.World.Instantiate(template);
        GameObject second = host.World.Instantiate(template);

        foreach (GameObject room in new[] { first, second })
        {
            GameObject left = Child(room, "Left"), right = Child(room, "Right"), spring = Child(room, "Left/Spring");
            Latch leftBolt = Child(room, "Left/Bolt").GetComponent<Latch>()!, rightBolt = Child(room, "Right/Bolt").GetComponent<Latch>()!;
            Latch floor = Child(room, "Floor").GetComponent<Latch>()!;

            // The three kinds of reference are covered in turn: owner holds a GameObject, pivot a
            // Transform and lever a component.
            Assert.Same(left, floor.owner);
            Assert.Same(Child(room, "Right/Handle").transform, floor.pivot);
            Assert.Same(spring.GetComponent<Lever>(), floor.lever);
            Assert.Equal(new[] { left.GetComponent<Lever>(), right.GetComponent<Lever>(), spring.GetComponent<Lever>() }, floor.levers);
            Assert.Equal(new[] { leftBolt.transform, rightBolt.transform }, floor.stops);

            // Written inside Gate: each copy points at its own parts.
            Assert.Same(leftBolt, left.GetComponent<Lever>()!.latch);
            Assert.Same(rightBolt, right.GetComponent<Lever>()!.latch);
            Assert.Same(left, leftBolt.owner);
            Assert.Same(left.GetComponent<Lever>(), leftBolt.lever);
            Assert.Same(right.GetComponent<Lever>(), rightBolt.lever);

            // Written by Room inside an override: resolved from Room's root.
            Assert.Same(leftBolt, spring.GetComponent<Lever>()!.latch);
            Assert.Same(leftBolt, room.GetComponent<AwakeProbe>()!.latch);
        }
        // The loop compares each room with itself, so it would also pass if both calls had
        // returned one tree. This line rules that out.
        Assert.NotSame(Child(first, "Floor").GetComponent<Latch>()!.owner, Child(second, "Floor").GetComponent<Latch>()!.owner);
    }

    [Fact]
    public void Instances_do_not_share_arrays_lists_or_nested_objects()
    {
        GameObject first = host.Load("Templates/Room"), second = host.Load("Templates/Room");
        Gizmo a = first.GetComponent<Gizmo>()!, b = second.GetComponent<Gizmo>()!;

        // The edits cover arrays, a list, a nested object and an array of references, because each
        // could be shared by copying only the reference to it.
        a.steps![0] = 99;
        a.names!.Add("c");
        a.path![1] = new Vector2(7, 7);
        a.settings!.depth = 100;
        a.ranges![0].max = 50;
        Child(first, "Floor").GetComponent<Latch>()!.levers![0] = null!;

        Assert.Equal(new[] { 1, 2, 3 }, b.steps);
        Assert.Equal(new[] { "a", "b" }, b.names);
        Assert.Equal(Vector2.One, b.path![1]);
        Assert.Equal(3, b.settings!.depth);
        Assert.Equal(2f, b.ranges![0].max);
        Assert.NotNull(Child(second, "Floor").GetComponent<Latch>()!.levers![0]);
        // The second instance existed before the edits. A load made after them shows that the
        // values kept by the template did not change either.
        Assert.Equal(new[] { 1, 2, 3 }, host.Load("Templates/Room").GetComponent<Gizmo>()!.steps);
    }

    [Fact]
    public void Awake_runs_once_after_every_value_and_reference_is_in_place()
    {
        // Traced through Room: probe.latch is Left's Bolt, with strength 5 and a lever whose pull
        // is 4, both overridden, while 1.5 is the pull Gate gives and Right keeps. An Awake that
        // ran before the overrides would have recorded 2 and 1.5 for the first two.
        const string Expected = "pull=0.5 latch.strength=5 latch.lever.pull=4 lever.pull=1.5 lever.latch=Bolt";
        AwakeProbe probe = host.Load("Templates/Room").GetComponent<AwakeProbe>()!;
        // Several frames are run so that a repeated Awake would raise the count above one.
        host.RunFrames(3);
        Assert.Equal((1, Expected), (probe.AwakeCount, probe.Seen));

        // Under a hidden parent, Awake waits for the showing and still sees the finished tree.
        var shelf = new GameObject("Shelf");
        // The shelf must be hidden before the template is instantiated under it, or Awake would
        // have no reason to wait.
        shelf.SetActive(false);
        AwakeProbe late = host.World.Instantiate(host.World.Content.Load<Template>("Templates/Room"), shelf.transform).GetComponent<AwakeProbe>()!;
        // A frame passes while the shelf is hidden, so an Awake that was merely put off to the
        // next frame would be caught here.
        host.RunFrame();
        Assert.Equal(0, late.AwakeCount);
        shelf.SetActive(true);
        // No frame runs after the showing, so Awake has to happen inside SetActive itself.
        Assert.Equal((1, Expected), (late.AwakeCount, late.Seen));
    }

    [Fact]
    public void A_file_can_be_made_from_another_template()
    {
        GameObject big = host.Load("Templates/BigGate");

        // The name comes from the new file, while the tag is still the one Gate sets.
        Assert.Equal(("BigGate", "Gate"), (big.name, big.tag)); // a file's root is named after the file
        Assert.Equal(new Vector2(1.5f, 0.5f), big.transform.localScale);
        Assert.Equal(new[] { "Bolt", "Knob" }, big.transform.Children.Select(t => t.name));
        Assert.Equal(2, Child(big, "Bolt").layer);
        // Gate's own lever-to-latch reference must survive the derivation and point at the Bolt of
        // this copy.
        Assert.Same(Child(big, "Bolt").GetComponent<Latch>(), big.GetComponent<Lever>()!.latch);
        Gizmo added = big.GetComponent<Gizmo>()!; // named by its full name in the file
        Assert.Equal(11, added.count);
        Assert.Null(added.steps);
    }

    [Fact]
    public void LoadAll_returns_a_folder_in_file_name_order()
    {
        IReadOnlyList<Template> levels = Resources.LoadAll<Template>("Sequence");

        // Path keeps the folder but has no extension. The instances below are named after the last
        // part only.
        Assert.Equal(new[] { "Sequence/Level_001", "Sequence/Level_002", "Sequence/Level_010" }, levels.Select(t => t.Path));
        Assert.Equal(new[] { "Level_001", "Level_002", "Level_010" }, levels.Select(t => host.Load(t).name));
        // Loading by path afterwards returns the same object, so LoadAll puts its results in the
        // same cache.
        Assert.Same(levels[0], Resources.Load("Sequence/Level_001"));
    }

    [Fact]
    public void Layer_names_are_those_of_the_library_that_loads_the_file()
    {
        // The fixture library gives no layer this name, and the load has to fail with a message
        // naming it, not fall back to some layer.
        Assert.Contains("no layer named 'Pins'", Assert.Throws<ContentException>(() => host.Load("Layers/Named")).Message);

        ContentLibrary library = FixtureContent.CreateLibrary();
        // The name is set on this library alone and before the load, so the same file that just
        // failed now puts Pin on layer 20.
        library.Layers.SetName(20, "Pins");
        using var other = new GameHost(new WorldOptions { Content = library });
        Assert.Equal(20, other.Load("Layers/Named").transform.Find("Pin")!.gameObject.layer);
    }

    [Fact]
    public void Instantiating_a_loaded_template_reads_no_file()
    {
        // A fresh GUID in the folder name keeps parallel or repeated runs from writing over each
        // other's files.
        string root = Path.Combine(Path.GetTempPath(), "pinfall-templates-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, "Piece.json"), """{ "children": [ { "name": "Part" } ] }""");
            using var temp = new GameHost(new WorldOptions { Content = new ContentLibrary(root) });
            Template piece = temp.World.Content.Load<Template>("Piece");
            // The file is spoiled after the first load, so any later read of it would fail to
            // parse instead of passing unnoticed.
            File.WriteAllText(Path.Combine(root, "Piece.json"), "not json at all");

            Assert.Equal("Part", temp.Load(piece).transform.GetChild(0).name);
            // Loading by path could go back to the disk, unlike the line above, which is handed
            // the template. It must find the cached one.
            Assert.Equal("Part", temp.Load("Piece").transform.GetChild(0).name);
        }
        finally
        {
            // Runs even when an assertion fails. The host is disposed before this, as its using
            // scope ends with the try block.
            Directory.Delete(root, recursive: true);
        }
    }
}
