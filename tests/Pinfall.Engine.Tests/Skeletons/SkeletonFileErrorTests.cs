/*
 * Checks that faulty skeleton files are refused with a ContentException that names the file, the
 * place inside it and the problem. The table of rows feeds JSON text straight to the parser, while
 * the last test goes through the content folder to show that loading by name reports errors in the
 * same way. Places are written as JSON paths with indexes from 0.
 */
using Pinfall.Engine.Content;
using Pinfall.Engine.Skeletons;
using Pinfall.Engine.Tests.Rendering;

namespace Pinfall.Engine.Tests.Skeletons;

public sealed class SkeletonFileErrorTests
{
    /// <summary>
    /// A valid attachment for the row about an unknown slot, so that the slot name is the sole
    /// fault there. Being a constant, it can be joined into the attribute's argument.
    /// </summary>
    private const string Dot = """{ "kind": "circle", "radius": 0.1 }""";
    /// <summary>
    /// The valid start of a skeleton with one bone, one slot and one attachment. It has no outer
    /// braces: a row puts one in front and appends its own faulty animations before closing the
    /// object.
    /// </summary>
    private const string OneSlot = """
        "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "a" } ],
        "skins": [ { "name": "default", "attachments": { "s": { "a": { "kind": "circle", "radius": 0.1 } } } } ]
        """;

    /// <summary>
    /// In each row the text holds one mistake, so the expected message can't be hidden by another.
    /// In a path such as rotate[2][0] the first index picks the third key and the second its time:
    /// 0.4 s there follows 0.5 s and breaks the ascending order. The two rows without a path
    /// concern the file as a whole: a cycle among bones, and text that breaks off before the JSON
    /// is complete.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "arm", "parent": "hip" } ] }""",
        "$.bones[1].parent: unknown bone 'hip' (there are 'root', 'arm')")]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "b" }, { "name": "b", "parent": "a" } ] }""",
        "the bones form a cycle: 'a' → 'b' → 'a'")]
    [InlineData("""{ "bones": [ { "name": "root" }, { "name": "root" } ] }""", "$.bones[1].name: there is a bone 'root' already")]
    [InlineData("""{ "bones": [ { "name": "root", "rotaton": 5 } ] }""", "$.bones[0].rotaton: unknown key")]
    [InlineData("""{ "bones": [] }""", "$.bones: a skeleton needs at least one bone")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "head" } ] }""", "$.slots[0].bone: unknown bone 'head'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root", "attachment": "hat" } ] }""",
        "$.slots[0].attachment: no skin has an attachment 'hat' for slot 's'; it has none")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "skins": [ { "name": "default", "attachments": { "hat": { "a": """ + Dot + """ } } } ] }""",
        "$.skins[0].attachments.hat: unknown slot 'hat'")]
    [InlineData("""{ "bones": [ { "name": "root" } ], "slots": [ { "name": "s", "bone": "root" } ], "skins": [ { "name": "default", "attachments": { "s": { "a": { "kind": "polygon", "points": [[0, 0]] } } } } ] }""",
        "$.skins[0].attachments.s.a.points: a polygon needs at least 3 points")]
    [InlineData("{" + OneSlot + """, "animations": [ { "name": "x", "timelines": [ { "bone": "arm", "rotate": [[0, 1]] } ] } ] }""",
        "$.animations[0].timelines[0].bone: unknown bone 'arm'")]
    [InlineData("{" + OneSlot + """, "animations": [ { "name": "x", "timelines": [ { "bone": "root", "rotate": [[0, 1], [0.5, 2], [0.4, 3]] } ] } ] }""",
        "$.animations[0].timelines[0].rotate[2][0]: keys are out of order: 0.4 s comes after 0.5 s")]
    [InlineData("{" + OneSlot + """, "animations": [ { "name": "x", "duration": 1, "timelines": [ { "bone": "root", "rotate": [[0, 1], [1.5, 2]] } ] } ] }""",
        "$.animations[0].timelines[0].rotate[1]: the key at 1.5 s is after the animation's end at 1 s")]
    [InlineData("{" + OneSlot + """, "animations": [ { "name": "x", "timelines": [ { "bone": "root", "translate": [[0, 1]] } ] } ] }""",
        "$.animations[0].timelines[0].translate[0]: expected a key [time, x, y, curve?]")]
    [InlineData("{" + OneSlot + """, "animations": [ { "name": "x", "timelines": [ { "bone": "root", "rotate": [[0, 1, "bouncy"]] } ] } ] }""",
        "$.animations[0].timelines[0].rotate[0][2]: unknown curve \"bouncy\"")]
    [InlineData("{" + OneSlot + """, "animations": [ { "name": "x", "timelines": [ { "slot": "s", "attachment": [[0, "b"]] } ] } ] }""",
        "$.animations[0].timelines[0].attachment[0][1]: no skin has an attachment 'b' for slot 's'; it has 'a'")]
    [InlineData("{" + OneSlot + """, "animations": [ { "name": "x", "timelines": [ { "slot": "s", "rotate": [[0, 1]] } ] } ] }""",
        "$.animations[0].timelines[0].rotate: unknown key")]
    [InlineData("{" + OneSlot + """, "animations": [ { "name": "x" }, { "name": "x" } ] }""", "$.animations[1].name: there is an animation 'x' already")]
    [InlineData("""{ "bones": [ { "name": "root" } ], """, "not valid JSON")]
    public void Broken_skeleton_files_say_where_and_what(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => SkeletonData.Parse("Skeletons/Bad.json", json));
        Assert.StartsWith("Skeletons/Bad.json: ", e.Message);
        // Looks for a part of the message because some errors go on to list the valid names, as
        // the one for an unknown bone in a slot does.
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_broken_skeleton_in_the_content_folder_names_its_file()
    {
        // A scene is needed here alone, as the parser above works on plain text; the using
        // disposes it even when an assertion fails.
        using var scene = new ArtScene();
        var e = Assert.Throws<ContentException>(() => scene.Load<SkeletonData>("Skeletons/Broken"));
        // Compares the whole text, including the list of known bones. The asset was asked for
        // without an extension, yet the message gives the file name with .json.
        Assert.Equal("Skeletons/Broken.json: $.slots[0].bone: unknown bone 'head' (there are 'root')", e.Message);
    }
}
