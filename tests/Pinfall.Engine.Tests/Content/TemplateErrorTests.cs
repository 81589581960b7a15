/*
 * Feeds faulty templates to the loader and checks both the ContentException and what is left
 * behind. Most faults are rows of BrokenFiles, run through one theory that loads the file by path.
 * Two further tests cover a fault that shows only when the template is instantiated, and the state
 * of world and library after failures. The host needs the library from
 * FixtureContent.CreateLibrary, because the files name components of this test assembly and would
 * otherwise fail as unknown types.
 */
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Content;

/// <summary>Broken files in Fixtures/content/Broken: each fails at load with the file, the place and the problem.</summary>
public sealed class TemplateErrorTests : IDisposable
{
    private readonly GameHost host = new(new WorldOptions { Content = FixtureContent.CreateLibrary() });

    public void Dispose() => host.Dispose();

    /// <summary>The file to load, how its message must start (file and place), and words it must hold.</summary>
    public static TheoryData<string, string, string[]> BrokenFiles => new()
    {
        { "Broken/UnknownComponent", "Broken/UnknownComponent.json: $.children[1].components[0]: ", ["unknown component type 'Levr'"] },
        { "Broken/AmbiguousType", "Broken/AmbiguousType.json: $.components[0]: ",
            ["ambiguous", "Pinfall.Engine.Tests.Content.Components.Left.Twin", "Pinfall.Engine.Tests.Content.Components.Right.Twin"] },
        { "Broken/TransformComponent", "Broken/TransformComponent.json: $.components[0]: ", ["position, rotation and scale"] },
        { "Broken/UnknownField", "Broken/UnknownField.json: $.components[0].pul: ", ["'Lever' has no field 'pul'", "pull"] },
        { "Broken/WrongType", "Broken/WrongType.json: $.children[0].components[0].pull: ",
            ["expected a number for Single field 'pull', got string \"hard\""] },
        { "Broken/NotWhole", "Broken/NotWhole.json: $.components[0].steps[1]: ", ["whole number", "Int32", "1.5"] },
        { "Broken/UnsupportedField", "Broken/UnsupportedField.json: $.components[0].table: ", ["Dictionary<String, Int32>", "cannot set"] },
        { "Broken/BadEnum", "Broken/BadEnum.json: $.components[0].mode: ", ["'fast' is not a GizmoMode", "Slow, Fast, Frantic"] },
        { "Broken/BadColor", "Broken/BadColor.json: $.components[0].tint[1]: ", ["1.5", "outside 0..1"] },
        { "Broken/BadLayer", "Broken/BadLayer.json: $.children[0].layer: ", ["no layer named 'Lava'", "UI"] },
        { "Broken/MissingReference", "Broken/MissingReference.json: $.components[0].stops[0]: ", ["reference 'Hand/Pictur' names no object"] },
        { "Broken/ReferenceWithoutComponent", "Broken/ReferenceWithoutComponent.json: $.components[0].lever: ", ["'Hand'", "no Lever component"] },
        { "Broken/LoopA", "Broken/LoopA.json: $.children[0]: ", ["template nesting loops: Broken/LoopA -> Broken/LoopB -> Broken/LoopA"] },
        { "Broken/LoopB", "Broken/LoopB.json: $.children[1]: ", ["template nesting loops: Broken/LoopB -> Broken/LoopA -> Broken/LoopB"] },
        { "Broken/MissingNested", "Broken/MissingNested.json: $.children[1].template: ", ["'Templates/Nope' not found"] },
        { "Broken/NestsBroken", "Broken/UnknownField.json: $.components[0].pul: ", ["has no field 'pul'"] },
        { "Broken/MissingAsset", "Broken/MissingAsset.json: $.components[0].spawn: ", ["no Template 'Templates/Nope'"] },
        { "Broken/OverrideMissingChild", "Broken/OverrideMissingChild.json: $.children[0].children.Blot: ", ["no child 'Blot'"] },
        { "Broken/OverrideMissingComponent", "Broken/OverrideMissingComponent.json: $.children[0].components.Latch: ",
            ["no Latch component to override"] },
        { "Broken/OverridesOnPlainNode", "Broken/OverridesOnPlainNode.json: $.components: ", ["expected an array of components"] },
        { "Broken/TypoKey", "Broken/TypoKey.json: $.children[0].postion: ", ["unknown key 'postion'"] },
        { "Broken/DuplicateKey", "Broken/DuplicateKey.json: $.name: ", ["appears twice"] },
        { "Broken/InvalidJson", "Broken/InvalidJson.json: $.children[0]", ["not valid JSON at line 4"] },
    };

    /// <summary>
    /// The place is a path from the root of the JSON file that holds the fault, which need not be
    /// the file asked for: NestsBroken is reported as UnknownField.json. A loop is told from the
    /// file loaded first, so LoopA and LoopB give different chains for the same circle.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_fails_at_load_naming_the_file_the_place_and_the_problem(string path, string start, string[] words)
    {
        ContentException error = Assert.Throws<ContentException>(() => host.Load(path));

        Assert.StartsWith(start, error.Message);
        // The words may stand anywhere and in any order, which leaves the rest of the wording free
        // to change.
        foreach (string word in words) Assert.Contains(word, error.Message);
        // Several faults lie in a child, and even then no parent object may remain.
        Assert.Empty(host.World.Roots);
    }

    [Fact]
    public void A_template_whose_skeleton_is_told_an_animation_it_lacks_is_refused_when_made_and_nothing_of_it_stays()
    {
        var keeper = new GameObject("Keeper");
        // Loading succeeds here, since the missing animation comes to light only when Instantiate
        // builds the skeleton.
        Template box = Resources.Load("Broken/UnknownAnimation");

        ContentException error = Assert.Throws<ContentException>(() => host.World.Instantiate(box, keeper.transform));
        // This message starts with the object and its component, not with a file and a JSON place
        // as load errors do.
        Assert.StartsWith("'Art': SkeletonAnimation: Skeleton 'Box' has no animation 'wave'", error.Message);
        Assert.Contains("idle, open", error.Message);
        // A frame runs before the checks so that leftovers which act or appear only on the next
        // frame would show.
        host.RunFrame();
        Assert.Equal(new[] { keeper }, host.World.Roots);
        // The instance was to hang under keeper, so a leftover would be a child there and the
        // check of the roots alone would miss it.
        Assert.Empty(keeper.transform.Children);
    }

    [Fact]
    public void A_failed_load_leaves_the_world_and_the_library_as_they_were()
    {
        // An object made beforehand shows that a failed load leaves others alone; in an empty
        // world, wiping everything would look the same.
        var keeper = new GameObject("Keeper");
        // The message is kept to compare with a second attempt, which must go through the whole
        // loop check again and report the same chain.
        string first = Assert.Throws<ContentException>(() => Resources.Load("Broken/LoopA")).Message;
        Assert.Throws<ContentException>(() => host.Load("Broken/NestsBroken"));
        host.RunFrame();

        Assert.Equal(new[] { keeper }, host.World.Roots);
        // Nothing half-loaded was kept: the same file fails the same way again.
        Assert.Equal(first, Assert.Throws<ContentException>(() => Resources.Load("Broken/LoopA")).Message);
        // And the loop check forgot the failed chain, so the templates it passed through still load.
        Assert.Equal("Room", host.Load("Templates/Room").name);
        // A file that does not exist gives null from TryLoad, not an exception.
        Assert.Null(Resources.TryLoad<Template>("Broken/NoSuchFile"));
    }
}
