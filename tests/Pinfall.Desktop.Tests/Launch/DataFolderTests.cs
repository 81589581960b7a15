/*
 * Pins which folder holds the save on each kind of desktop, and how the command line replaces it.
 * The tests pass the environment in as a dictionary lookup, so the variables of the machine
 * running them play no part.
 */
using Pinfall.Desktop.Launch;
using Kind = Pinfall.Desktop.Services.DesktopAppInfo.DesktopKind;

namespace Pinfall.Desktop.Tests.Launch;

public sealed class DataFolderTests
{
    /// <summary>
    /// Some rows also set a variable that belongs to another desktop, to show it is ignored. A
    /// relative or empty base is passed over: APPDATA "Roaming" gives way to the folder under
    /// USERPROFILE. Windows paths are joined with one backslash, even after "D:\Roaming\".
    /// </summary>
    public static TheoryData<Kind, Dictionary<string, string?>, string> Folders => new()
    {
        { Kind.Linux, new() { ["XDG_DATA_HOME"] = "/xdg", ["HOME"] = "/home/p", ["APPDATA"] = @"C:\Users\p\AppData\Roaming" }, "/xdg/pinfall" },
        { Kind.Linux, new() { ["XDG_DATA_HOME"] = "data", ["HOME"] = "/home/p" }, "/home/p/.local/share/pinfall" },
        { Kind.Other, new() { ["HOME"] = "/home/p" }, "/home/p/.local/share/pinfall" },
        { Kind.Windows, new() { ["APPDATA"] = @"C:\Users\p\AppData\Roaming", ["XDG_DATA_HOME"] = "/xdg" }, @"C:\Users\p\AppData\Roaming\Pinfall" },
        { Kind.Windows, new() { ["APPDATA"] = @"D:\Roaming\" }, @"D:\Roaming\Pinfall" },
        { Kind.Windows, new() { ["APPDATA"] = @"\\server\profiles\p" }, @"\\server\profiles\p\Pinfall" },
        { Kind.Windows, new() { ["APPDATA"] = "Roaming", ["USERPROFILE"] = @"C:\Users\p" }, @"C:\Users\p\AppData\Roaming\Pinfall" },
        { Kind.Windows, new() { ["APPDATA"] = "", ["USERPROFILE"] = @"C:\Users\p" }, @"C:\Users\p\AppData\Roaming\Pinfall" },
        { Kind.MacOS, new() { ["HOME"] = "/Users/p", ["XDG_DATA_HOME"] = "/xdg" }, "/Users/p/Library/Application Support/Pinfall" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void Each_desktop_keeps_the_save_where_its_programs_keep_their_data(Kind desktop, Dictionary<string, string?> env, string expected)
        => Assert.Equal(expected, DataFolder.Default(name => env.GetValueOrDefault(name), desktop));

    [Fact]
    public void The_data_dir_option_wins_over_the_desktop_folder_and_help_names_the_folder_it_replaces()
    {
        // A name missing from the dictionary reads as null, like an unset variable.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/xdg", ["HOME"] = "/home/p" };
        var output = new StringWriter();

        LaunchParse chosen = LaunchParser.Parse(["--data-dir", "/elsewhere"], output, TextWriter.Null, name => env.GetValueOrDefault(name));
        LaunchParser.Parse(["--help"], output, TextWriter.Null, name => env.GetValueOrDefault(name));

        Assert.Equal("/elsewhere", chosen.Options!.DataDirectory);
        // The expected folder comes from the same lookup, with no desktop kind given, instead of
        // being written out.
        Assert.Contains(DataFolder.Default(name => env.GetValueOrDefault(name)), output.ToString());
    }
}
