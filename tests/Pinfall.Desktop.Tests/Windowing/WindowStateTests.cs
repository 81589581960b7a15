/*
 * Checks how WindowState is saved to and loaded from a JSON file, each test working in a temporary
 * folder of its own that Dispose removes. Load has three outcomes: a state with no problem, null
 * with no problem when there is no file, and null with a reason when the content cannot be used.
 * The tests look at both the result and the out value, since null alone does not tell a first run
 * from a damaged file.
 */
using Pinfall.Desktop.Windowing;

namespace Pinfall.Desktop.Tests.Windowing;

public sealed class WindowStateTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pinfall-window-").FullName;

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the tests below spell out the full name
    /// when they write text.
    /// </summary>
    private string File => Path.Combine(folder, WindowState.FileName);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void A_saved_state_reads_back_as_it_was_and_leaves_no_partial_file_behind()
    {
        var state = new WindowState(-1500, 40, 720, 1280, Fullscreen: true);

        state.Save(File);
        // A different state goes in between, so the last save has to replace an existing file and
        // the reading cannot come from the first one.
        new WindowState(10, 20, 600, 1000, false).Save(File);
        state.Save(File);

        Assert.Equal(state, WindowState.Load(File, out string? problem));
        Assert.Null(problem);
        // A temporary file left by any of the three saves would show up as a second entry here.
        Assert.Equal([File], Directory.GetFiles(folder));
    }

    [Fact]
    public void No_file_is_a_first_run_and_no_problem()
    {
        Assert.Null(WindowState.Load(File, out string? problem));
        Assert.Null(problem);
    }

    /// <summary>
    /// The int range divides two of the rows: 99999999999 does not fit and fails while parsing,
    /// whereas 99999999 parses and is then refused as a position. The text "null" is valid JSON, so
    /// it counts as missing values and not as a syntax fault.
    /// </summary>
    [Theory]
    [InlineData("", "not the JSON")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 600", "not the JSON")]
    [InlineData("[1, 2, 3, 4]", "not the JSON")]
    [InlineData("null", "a value is missing")]
    [InlineData("{}", "a value is missing")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 600, \"fullscreen\": false}", "a value is missing")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": \"600\", \"height\": 900, \"fullscreen\": false}", "not the JSON")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 600.5, \"height\": 900, \"fullscreen\": false}", "not the JSON")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 0, \"height\": 900, \"fullscreen\": false}", "0×900 at 10,20 is no window's place")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 600, \"height\": -900, \"fullscreen\": false}", "is no window's place")]
    [InlineData("{\"x\": 99999999, \"y\": 20, \"width\": 600, \"height\": 900, \"fullscreen\": false}", "is no window's place")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 600, \"height\": 99999999999, \"fullscreen\": false}", "not the JSON")]
    [InlineData("{\"x\": 10, \"y\": 20, \"width\": 600, \"height\": 900, \"fullscreen\": 1}", "not the JSON")]
    public void A_damaged_file_is_not_used_and_says_why(string text, string problem)
    {
        System.IO.File.WriteAllText(File, text);

        Assert.Null(WindowState.Load(File, out string? said));
        Assert.Contains(problem, said);
    }

    [Fact]
    public void Values_the_game_does_not_write_are_ignored()
    {
        System.IO.File.WriteAllText(File, "{\"x\": 10, \"y\": 20, \"width\": 600, \"height\": 900, \"fullscreen\": false, \"monitor\": 2}");

        Assert.Equal(new WindowState(10, 20, 600, 900, false), WindowState.Load(File, out _));
    }
}
