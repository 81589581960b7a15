/*
 * Runs the sounds command without --out from inside and from outside a repository, to check where
 * its files go. Each test saves the process's working folder, moves into a temporary one, runs the
 * command and moves back in a finally block. The output folder is found by climbing from the
 * working folder, so the marker file must be written before the command runs.
 */
using Pinfall.Tools.Commands;

namespace Pinfall.Tools.Tests.Commands;

/// <summary>The default output folder depends on the working folder, which these tests change for the whole process.</summary>
[Collection(WorkingFolderCollection.Name)]
public sealed class SoundsCommandTests
{
    [Fact]
    public void SoundsWithoutOutGoToTheRepositorysContentFolder()
    {
        string top = TempFolder.Create();
        string before = Environment.CurrentDirectory;
        try
        {
            File.WriteAllText(Path.Combine(top, RepositoryRoot.MarkerFile), "<Solution />");
            string work = Directory.CreateDirectory(Path.Combine(top, "src", "Game")).FullName;
            Environment.CurrentDirectory = work;
            StringWriter output = new();
            int code = CommandLineRunner.Invoke(ToolRoot.Create(), ["sounds"], output, new StringWriter());
            Assert.Equal(0, code);
            Assert.True(File.Exists(Path.Combine(top, "content", "Sounds", "sfx_tap.wav")));
            Assert.Contains("sfx_tap", output.ToString());
            // The files belong under the root's content folder, two levels up, so nothing may land
            // where the command was started.
            Assert.Empty(Directory.GetFiles(work));
        }
        finally
        {
            // Moves back before deleting, because Windows refuses to remove a process's current
            // folder.
            Environment.CurrentDirectory = before;
            TempFolder.Delete(top);
        }
    }

    [Fact]
    public void SoundsOutsideARepositoryAskForAFolder()
    {
        string lonely = TempFolder.Create();
        string before = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = lonely;
            StringWriter error = new();
            int code = CommandLineRunner.Invoke(ToolRoot.Create(), ["sounds"], new StringWriter(), error);
            // The arguments are well formed but the command cannot go on, hence 1 and not the 2 of
            // a bad command line.
            Assert.Equal(1, code);
            Assert.Contains("--out", error.ToString());
            Assert.Empty(Directory.GetFileSystemEntries(lonely));
        }
        finally
        {
            Environment.CurrentDirectory = before;
            TempFolder.Delete(lonely);
        }
    }
}
