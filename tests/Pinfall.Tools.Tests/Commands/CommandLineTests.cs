/*
 * Drives the command line in process, with writers in place of the console, and checks its exit
 * codes, its one-line complaints and the search for the repository's root. Bad arguments give exit
 * code 2 and leave standard output empty. The root search is tested on a temporary folder tree
 * that the test removes itself.
 */
using Pinfall.Tools.Commands;

namespace Pinfall.Tools.Tests.Commands;

public sealed class CommandLineTests
{
    /// <summary>
    /// The two --threads cases differ: "many" is no number, while 0 is one but out of range. The
    /// bare InlineData gives an empty command line.
    /// </summary>
    [Theory]
    [InlineData("bogus")]
    [InlineData("sounds", "--loud")]
    [InlineData("sounds", "extra")]
    [InlineData("sounds", "--out")]
    [InlineData("bench", "all", "--fast")]
    [InlineData("levels", "check", "--threads", "many")]
    [InlineData("levels", "check", "--threads", "0")]
    [InlineData]
    public void BadArgumentsPrintOneLineAndExitTwo(params string[] args)
    {
        StringWriter output = new();
        StringWriter error = new();
        int code = CommandLineRunner.Invoke(ToolRoot.Create(), args, output, error);
        Assert.Equal(2, code);
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("pinfall-tools: ", lines[0]);
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void HelpListsTheSoundsCommand()
    {
        StringWriter output = new();
        int code = CommandLineRunner.Invoke(ToolRoot.Create(), ["--help"], output, new StringWriter());
        Assert.Equal(0, code);
        Assert.Contains("sounds", output.ToString());
    }

    [Fact]
    public void RepositoryRootIsTheNearestFolderWithTheSolution()
    {
        string top = TempFolder.Create();
        try
        {
            string inner = Path.Combine(top, "a", "b");
            Directory.CreateDirectory(inner);
            // This holds only while no folder above the temporary one has the marker file, since
            // the search climbs through the parents.
            Assert.Null(RepositoryRoot.Find(inner));
            File.WriteAllText(Path.Combine(top, RepositoryRoot.MarkerFile), "<Solution />");
            // From a/b the search climbs two levels to the marker; the next line shows that the
            // starting folder itself counts too.
            Assert.Equal(top, RepositoryRoot.Find(inner));
            Assert.Equal(top, RepositoryRoot.Find(top));
        }
        finally
        {
            TempFolder.Delete(top);
        }
    }
}
