using System.Numerics;
using System.Runtime.InteropServices;
using Pinfall.Desktop.Audio;
using Pinfall.Desktop.Launch;
using Pinfall.Desktop.Layout;
using Pinfall.Desktop.Rendering;
using Pinfall.Desktop.Services;
using Pinfall.Desktop.Windowing;
using Pinfall.Engine.Audio;
using Pinfall.Engine.Content;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Storage;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Raylib_cs;

namespace Pinfall.Desktop.Hosting;

/// <summary>
/// The game in a window: the same world and frame as the headless host, stepped with the real frame time,
/// fed by the mouse and keys and drawn by raylib. Closing the window (or Ctrl+C) ends the loop and
/// disposes the world, which closes the save.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The scene the game starts in.</summary>
    public const string MainScene = "Scenes/Main";

    /// <summary>The scene <c>--bench-frames</c> measures without <c>--level</c>: two thousand fluid particles in play.</summary>
    public const string BenchScene = "Scenes/Bench";

    private readonly TextWriter output;
    private readonly TextWriter log;
    private readonly DiagnosticLog diagnostics;
    private readonly string dataDirectory;
    private readonly FramePresenter presenter;
    private readonly InputPump input = new();
    private readonly RenderSystem render;
    private readonly FrameProfile? profile;
    private readonly LevelBench? levelBench;
    private volatile bool stopRequested;
    private readonly FocusWatch focus = new();
    private readonly GameWindow window;

    /// <summary>The world's pause while the window has lost the focus; an advertisement may hold its own.</summary>
    private IDisposable? focusHold;

    private DesktopHost(LaunchOptions options, string dataDirectory, GameWindow window, GameWorld world, FramePresenter presenter, FrameProfile? profile, TextWriter output, TextWriter log)
    {
        this.window = window;
        diagnostics = world.Log;
        this.profile = profile;
        Options = options;
        this.dataDirectory = dataDirectory;
        World = world;
        this.presenter = presenter;
        this.output = output;
        this.log = log;
        if (profile is not null && options.StartLevel is int level) levelBench = new LevelBench(level);
        render = world.GetSystem<RenderSystem>() ?? throw new InvalidOperationException("The world has no render system.");
    }

    /// <summary>What the command line asked for, for the game controller to read.</summary>
    public LaunchOptions Options { get; }

    public GameWorld World { get; }

    /// <summary>
    /// Starts the game with <paramref name="options"/> in the data folder <paramref name="dataDirectory"/>
    /// and runs it until the window closes; returns the exit code. Errors go to <paramref name="log"/>, and
    /// the game's warnings and (with <c>--verbose</c>) debug lines to <paramref name="diagnostics"/>. An error
    /// escaping a frame is reported through <paramref name="crash"/> and shown in the window until a key,
    /// a click or closing it.
    /// </summary>
    public static int Run(LaunchOptions options, string dataDirectory, TextWriter output, TextWriter log, DiagnosticLog diagnostics, CrashReport crash)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(crash);
        // A level's benchmark plays on a save of its own, so it is the same on every run and the
        // player's progress is never touched. The player's save never stops the game: one it cannot
        // write is a warning and a game without saving.
        IKeyValueStore store = options.BenchFrames is not null && options.StartLevel is int level
            ? LevelBench.Save(level)
            : SaveStore.Open(dataDirectory, diagnostics);
        if (options.ResetProgress) store.DeleteAll();

        RaylibTrace.SendTo(diagnostics);
        Raylib.SetTraceLogLevel(options.Verbose ? TraceLogLevel.Info : TraceLogLevel.Error);
        // The window's place is kept apart from the save, so clearing the progress keeps it.
        GameWindow window = GameWindow.Prepare(options, dataDirectory, (DefaultWidth, DefaultHeight), diagnostics);
        IAudioBackend audio = RaylibAudioBackend.Open(options.Mute, diagnostics);
        // Disposed after the host, so the game's last events still reach the analytics file.
        using var services = new DesktopServices(options, dataDirectory, diagnostics);
        var world = new GameWorld(new WorldOptions { Seed = options.Seed ?? new WorldOptions().Seed, Store = store, Audio = audio, Log = diagnostics, Content = GameContent.Library(), Services = services.World });
        // The scene is read while the window opens: nothing else touches the content until it is done.
        Task preload = Task.Run(() => GameStart.Preload(world.Content, SceneOf(options)));
        bool opened = OpenWindow(options, window);
        preload.Wait();
        if (!opened)
        {
            world.Dispose();
            log.WriteLine("pinfall: cannot open a window (is there a display?)");
            return 1;
        }

        FrameProfile? profile = options.BenchFrames is int frames ? new FrameProfile(frames) : null;
        var presenter = new FramePresenter(new GameRenderer(world.Content, diagnostics, profile));
        using var host = new DesktopHost(options, dataDirectory, window, world, presenter, profile, output, log);
        try
        {
            return host.Loop();
        }
        catch (Exception e)
        {
            // Reported while the window is still open, so the player can be shown where the report is;
            // runs for automation end at once.
            string? report = crash.Report(e);
            if (profile is null && options.Frames is null) CrashScreen.Show(report);
            return CrashReport.ExitCode;
        }
    }

    private int Loop()
    {
        using PosixSignalRegistration? term = OnSignal(PosixSignal.SIGTERM);
        using PosixSignalRegistration? interrupt = OnSignal(PosixSignal.SIGINT);

        World.Input.ScreenSize = CurrentLetterbox().AreaSize;
        try
        {
            if (profile is not null && levelBench is null) World.LoadScene(World.Content.Load<Template>(BenchScene));
            else GameStart.LoadScene(World, SceneOf(Options), levelBench is null ? Options.StartLevel : null);
        }
        catch (ContentException e)
        {
            log.WriteLine($"pinfall: {e.Message}");
            return 1;
        }
        if (StartLevel.Refusal(World, Options.StartLevel) is string refusal)
        {
            log.WriteLine(refusal);
            return LaunchParse.UsageError;
        }

        int limit = profile?.TotalFrames ?? Options.Frames ?? int.MaxValue;
        int paced = profile is null ? World.TargetFrameRate : 0;
        int frame = 0;
        bool presented = false;
        while (frame < limit && !stopRequested && !World.QuitRequested && !Raylib.WindowShouldClose())
        {
            if (levelBench is not null && !levelBench.BeforeFrame(World))
            {
                log.WriteLine(levelBench.Problem);
                return LaunchParse.UsageError;
            }
            // A level's benchmark counts from the level's appearance: the loading screen is not measured.
            bool counted = levelBench?.Playing ?? true;
            if (counted)
            {
                frame++;
                profile?.BeginFrame();
            }
            if (profile is null && World.TargetFrameRate != paced)
            {
                // The game asks for its frame rate (the controller wants 60); the benchmark stays unthrottled.
                paced = World.TargetFrameRate;
                Raylib.SetTargetFPS(paced);
            }
            Letterbox box = CurrentLetterbox();
            World.Input.ScreenSize = box.AreaSize;
            // The replayed moves are the only pointer a level's benchmark has.
            HostCommands commands = input.Pump(World.Input, box, pointer: levelBench is null);
            if (commands.HasFlag(HostCommands.ToggleFullscreen)) window.ToggleFullscreen();

            // A game in a window that has lost the focus waits for the player, as a phone's does in the
            // background; the benchmark and the fixed-frame runs never wait.
            if (profile is null && Options.Frames is null) FollowFocus(Raylib.IsWindowFocused());

            // The benchmark steps by a fixed 60th of a second, so every run does the same work.
            World.Step(profile is null ? FrameTiming.Step(Raylib.GetFrameTime()) : FrameTiming.BenchStep);
            profile?.Lap(FramePhase.Step);

            Raylib.BeginDrawing();
            presenter.Present(render.Current, box);
            profile?.Lap(FramePhase.Present);
            Raylib.EndDrawing();
            if (counted) profile?.EndFrame(FramePhase.Flush);
            if (!presented)
            {
                presented = true;
                if (Options.ReportStartup) output.WriteLine(StartupTime.Line(StartupTime.SinceProcessStart()));
            }

            if (commands.HasFlag(HostCommands.Screenshot)) SaveShot(box);
        }

        if (profile is not null)
            foreach (string line in profile.Summary()) output.WriteLine(line);
        if (levelBench?.Replay is { } replay) ReportReplay(levelBench, replay);
        if (Options.ScreenshotPath is string path && !stopRequested)
        {
            (int width, int height) = CurrentLetterbox().RenderSize;
            if (!presenter.Capture(render.Current, width, height, path))
            {
                log.WriteLine($"pinfall: could not write the screenshot '{path}'");
                return 1;
            }
            diagnostics.Debug($"pinfall: saved {path}");
        }
        return 0;
    }

    /// <summary>What a level's benchmark replayed, as a debug line; a warning when the run ended before every recorded move was made.</summary>
    private void ReportReplay(LevelBench bench, MoveReplay replay)
    {
        string made = replay.Made.Count == 0 ? "no move" : string.Join(" > ", replay.Made);
        string line = $"pinfall: level {bench.Level} replayed {made} ({replay.Made.Count} of {replay.Order.Count} recorded moves): {bench.Outcome}";
        if (replay.Finished) diagnostics.Debug(line);
        else diagnostics.Warning($"{line}; the run ended before the last recorded move (more --bench-frames replay them all)");
    }

    /// <summary>Pauses the world, and holds its sounds, from the frame the window loses the focus until it has it again.</summary>
    private void FollowFocus(bool focused)
    {
        if (!focus.Update(focused)) return;
        if (focus.Holding)
        {
            focusHold ??= World.Pause();
        }
        else
        {
            focusHold?.Dispose();
            focusHold = null;
        }
        (World.Audio as RaylibAudioBackend)?.Suspend(focus.Holding);
        diagnostics.Debug(focus.Holding ? "pinfall: window lost the focus, game paused" : "pinfall: window focused, game goes on");
    }

    /// <summary>Space: the frame again at twice the window's resolution, into the data folder.</summary>
    private void SaveShot(in Letterbox box)
    {
        (int width, int height) = box.RenderSize;
        string path = ScreenshotNames.UniquePath(dataDirectory, World.Clock.Time);
        if (presenter.Capture(render.Current, width * 2, height * 2, path)) log.WriteLine($"pinfall: screenshot {path}");
        else log.WriteLine($"pinfall: could not write the screenshot '{path}'");
    }

    private static Letterbox CurrentLetterbox()
    {
        Vector2 window = new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // The real ratio of drawn pixels to window units, which is what the DPI scale means for drawing.
        Vector2 scale = window.X > 0 && window.Y > 0
            ? new Vector2(Raylib.GetRenderWidth() / window.X, Raylib.GetRenderHeight() / window.Y)
            : Raylib.GetWindowScaleDPI();
        return Letterbox.Fit(window, scale);
    }

    /// <summary>The scene the host plays: the bench scene for the frame benchmark, the main scene for a level's, else the one asked for or the main scene.</summary>
    private static string SceneOf(LaunchOptions options)
        => options.BenchFrames is null ? options.Scene ?? MainScene : options.StartLevel is null ? BenchScene : MainScene;

    private static bool OpenWindow(LaunchOptions options, GameWindow window)
    {
        // The benchmark runs unthrottled, so EndDrawing holds only the GL work and the swap, no wait.
        // No multisampling: the window only ever gets the finished frame as one texel-exact quad.
        bool bench = options.BenchFrames is not null;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (bench ? 0 : ConfigFlags.VSyncHint) | window.OpeningFlags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, GameWindow.Title);
        if (!Raylib.IsWindowReady()) return false;
        (int minWidth, int minHeight) = WindowLimits.MinimumSize(Raylib.GetWindowScaleDPI(), unitsArePixels: !OperatingSystem.IsMacOS());
        Raylib.SetWindowMinSize(minWidth, minHeight);
        // Escape belongs to the game (close a popup, go back), not to raylib's quit.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(bench ? 0 : 60);
        window.Opened(ContentLibrary.FindDefaultRoot(), (minWidth, minHeight));
        return true;
    }

    private PosixSignalRegistration? OnSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                // Leave through the loop, so the world is disposed and the save closed.
                context.Cancel = true;
                stopRequested = true;
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        presenter.Dispose();
        World.Dispose();
        window.Remember();
        Raylib.CloseWindow();
    }
}
