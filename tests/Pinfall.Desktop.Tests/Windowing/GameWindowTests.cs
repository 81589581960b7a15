/*
 * Checks which size and flags a window is prepared with, given the state file in its data folder.
 * Each test saves or writes that file first and then calls Prepare, which reads it without opening
 * a window; warnings go to a text the tests can inspect.
 */
using Pinfall.Desktop.Launch;
using Pinfall.Desktop.Windowing;
using Pinfall.Engine.Diagnostics;

namespace Pinfall.Desktop.Tests.Windowing;

/// <summary>What the window takes from the last run's file before it opens (the opening itself needs a display).</summary>
public sealed class GameWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pinfall-window-").FullName;
    private readonly StringWriter warnings = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Without options, a normal run on the test's folder is prepared; 540 by 960 is the default
    /// size passed in.
    /// </summary>
    private GameWindow Prepare(LaunchOptions? options = null)
        => GameWindow.Prepare(options ?? new LaunchOptions { DataDirectory = folder }, folder, (540, 960), new DiagnosticLog(warnings, verbose: false));

    [Fact]
    public void The_window_keeps_the_size_the_last_run_left_and_opens_hidden_until_it_is_placed()
    {
        new WindowState(30, 40, 720, 1280, false).Save(Path.Combine(folder, WindowState.FileName));

        GameWindow window = Prepare();

        Assert.Equal((720, 1280), window.KeptSize);
        Assert.Equal(Raylib_cs.ConfigFlags.HiddenWindow, window.OpeningFlags);
        Assert.Equal("", warnings.ToString());
    }

    [Fact]
    public void A_damaged_file_costs_one_warning_naming_it_and_the_window_opens_at_its_default_size()
    {
        string file = Path.Combine(folder, WindowState.FileName);
        // The JSON is well formed and has its fields, so it is the zero width and height that make
        // the file count as damaged.
        File.WriteAllText(file, "{\"x\": 1, \"y\": 2, \"width\": 0, \"height\": 0, \"fullscreen\": false}");

        GameWindow window = Prepare();

        Assert.Null(window.KeptSize);
        Assert.Equal(Raylib_cs.ConfigFlags.HiddenWindow, window.OpeningFlags);
        string line = Assert.Single(warnings.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("pinfall: ", line);
        Assert.Contains(file, line);
    }

    [Fact]
    public void A_benchmark_opens_at_the_default_size_whatever_the_last_run_left()
    {
        // This file is valid and holds the size that a normal run keeps, so a null KeptSize comes
        // from BenchFrames and not from a refused file.
        new WindowState(30, 40, 720, 1280, true).Save(Path.Combine(folder, WindowState.FileName));

        GameWindow window = Prepare(new LaunchOptions { DataDirectory = folder, BenchFrames = 600 });

        Assert.Null(window.KeptSize);
        Assert.Equal(Raylib_cs.ConfigFlags.HiddenWindow, window.OpeningFlags);
    }
}
