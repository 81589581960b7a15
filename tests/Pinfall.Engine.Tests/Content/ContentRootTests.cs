/*
 * Checks the order in which ContentLibrary.FindDefaultRoot looks for content, given an environment
 * value, the program's folder and the working folder. Each test lays out real folders under a
 * fresh temporary one, which Dispose deletes with all it holds.
 */
using Pinfall.Engine.Content;

namespace Pinfall.Engine.Tests.Content;

/// <summary>Where the game finds its content folder, as it is laid out in a checkout and in each package.</summary>
public sealed class ContentRootTests : IDisposable
{
    private readonly string top = Directory.CreateTempSubdirectory("pinfall-content-root-").FullName;

    public void Dispose() => Directory.Delete(top, recursive: true);

    private string Folder(string relative) => Directory.CreateDirectory(Path.Combine(top, relative)).FullName;

    [Fact]
    public void Content_beside_the_program_is_used_as_the_linux_and_windows_packages_lay_it_out()
    {
        string program = Folder("pinfall-0.3.0");
        string content = Folder("pinfall-0.3.0/content");
        // A rival folder under the working directory shows that the one beside the program wins.
        Folder("work/content");

        Assert.Equal(content, ContentLibrary.FindDefaultRoot(null, program, Path.Combine(top, "work")));
    }

    [Fact]
    public void A_macOS_bundle_keeps_its_content_in_its_resources()
    {
        string program = Folder("Pinfall.app/Contents/MacOS");
        string content = Folder("Pinfall.app/Contents/Resources/content");

        // The trailing separator must not upset the step up from MacOS to Contents.
        Assert.Equal(content, ContentLibrary.FindDefaultRoot(null, program + Path.DirectorySeparatorChar, Folder("elsewhere")));
    }

    [Fact]
    public void A_resources_folder_beside_a_program_outside_a_bundle_is_not_taken_for_one()
    {
        string program = Folder("tools/bin");
        Folder("tools/Resources/content");
        string checkout = Folder("checkout/content");

        // The search climbs from the working folder: checkout/src/game has no content, but
        // checkout, two levels up, does.
        Assert.Equal(checkout, ContentLibrary.FindDefaultRoot(null, program, Folder("checkout/src/game")));
    }

    [Fact]
    public void The_environment_names_the_folder_before_anything_beside_the_program()
    {
        string program = Folder("pinfall");
        Folder("pinfall/content");

        // The test never creates this folder; the environment's value comes back as given.
        Assert.Equal("/somewhere/content", ContentLibrary.FindDefaultRoot("/somewhere/content", program, program));
    }
}
