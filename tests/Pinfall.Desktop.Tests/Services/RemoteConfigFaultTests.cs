using System.Diagnostics;
using System.Numerics;
using System.Text;
using Pinfall.Desktop.Services;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Storage;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Services;

namespace Pinfall.Desktop.Tests.Services;

/// <summary>
/// The real game over the desktop's remote settings, fetched from a server on 127.0.0.1 that answers
/// badly: refused, silent, huge, not JSON, numbers too big for the game, answers that trickle. The game's
/// frames never wait for the fetch, and each fault ends with one warning (or none, where the text was
/// fine) and the game's own figures: this build's version, the skin at 2000 coins, 100 coins a level,
/// no update prompt.
/// </summary>
[Collection(MainSceneCollection.Name)]
public sealed class RemoteConfigFaultTests
{
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan Long = TimeSpan.FromSeconds(30);
    private const long HundredMegabytes = 100L * 1024 * 1024;

    /// <summary>The settings service the game is given, keeping the task of the fetch the game starts.</summary>
    private sealed class Watched(IRemoteConfigService inner) : IRemoteConfigService
    {
        public Task? Fetch { get; private set; }

        public Task FetchAsync(TimeSpan cacheExpiration) => Fetch = inner.FetchAsync(cacheExpiration);

        public void ActivateFetched() => inner.ActivateFetched();

        public string GetValue(string key) => inner.GetValue(key);
    }

    private static Func<Stream, CancellationToken, Task> Json(string text) => LoopbackHttpServer.Answer(Encoding.UTF8.GetBytes(text));

    private static async Task Silence(Stream stream, CancellationToken cancel) => await Task.Delay(Timeout.Infinite, cancel);

    /// <summary>Writes the body in pieces until the client hangs up or <paramref name="total"/> bytes are out.</summary>
    private static async Task Flood(Stream stream, long total, byte fill, CancellationToken cancel)
    {
        byte[] piece = new byte[64 * 1024];
        Array.Fill(piece, fill);
        for (long sent = 0; sent < total; sent += piece.Length) await stream.WriteAsync(piece, cancel);
    }

    /// <summary>How the server answers, how long the fetch may take, and whether the answer waits for the test.</summary>
    private static (Func<Stream, CancellationToken, Task> Script, TimeSpan Timeout, bool Held) Fault(string fault) => fault switch
    {
        "a body of 100 MB without a length" => (async (s, c) =>
        {
            await s.WriteAsync(LoopbackHttpServer.Head("200 OK", null), c);
            await Flood(s, HundredMegabytes, (byte)' ', c);
        }, Long, true),
        "a body announced as 100 MB" => (async (s, c) =>
        {
            await s.WriteAsync(LoopbackHttpServer.Head("200 OK", HundredMegabytes), c);
            await Silence(s, c);
        }, Long, true),
        "100 MB of headers" => (async (s, c) =>
        {
            await s.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nX-Filler: "), c);
            await Flood(s, HundredMegabytes, (byte)'a', c);
        }, Long, true),
        "a web page" => (Json("<html><body>Down for maintenance</body></html>"), Long, true),
        "random bytes" => (LoopbackHttpServer.Answer([0xFF, 0xFE, 0x00, 0x81, 0x7B, 0xC3]), Long, true),
        "JSON nested ten thousand deep" => (Json(new string('[', 10_000) + new string(']', 10_000)), Long, true),
        "a price beyond 32 bits" => (Json("""{"price_girl_skin": 99999999999, "base_earn_gold": 50, "version_android_new": "9.9.9", "version_android": "9.9.8"}"""), Long, true),
        "a reward beyond 32 bits" => (Json("""{"price_girl_skin": 1500, "base_earn_gold": -99999999999, "version_android_new": "9.9.9", "version_android": "9.9.8"}"""), Long, true),
        "a server that never answers" => (Silence, Short, false),
        "an answer that trickles" => (async (s, c) =>
        {
            await s.WriteAsync(LoopbackHttpServer.Head("200 OK", 200), c);
            for (int i = 0; i < 200; i++)
            {
                await s.WriteAsync("{"u8.ToArray(), c);
                await Task.Delay(50, c);
            }
        }, Short, false),
        "continue after continue" => (async (s, c) =>
        {
            while (true)
            {
                await s.WriteAsync("HTTP/1.1 100 Continue\r\n\r\n"u8.ToArray(), c);
                await Task.Delay(50, c);
            }
        }, Short, false),
        _ => throw new ArgumentOutOfRangeException(nameof(fault), fault, null),
    };

    public static TheoryData<string, string?> Faults => new()
    {
        { "a body of 100 MB without a length", "larger than 64 KiB" },
        { "a body announced as 100 MB", "larger than 64 KiB" },
        { "100 MB of headers", "not read" },
        { "a web page", "not JSON" },
        { "random bytes", "not UTF-8 text" },
        { "JSON nested ten thousand deep", "not JSON" },
        { "a price beyond 32 bits", null },
        { "a reward beyond 32 bits", null },
        { "a server that never answers", "no complete answer within 0.3 s" },
        { "an answer that trickles", "no complete answer within 0.3 s" },
        { "continue after continue", "no complete answer within 0.3 s" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_answer_never_holds_up_a_frame_and_leaves_the_game_s_own_figures(string fault, string? warning)
    {
        (Func<Stream, CancellationToken, Task> script, TimeSpan timeout, bool held) = Fault(fault);
        using var server = new LoopbackHttpServer(script, hold: held);
        var lines = new StringWriter();
        using var source = new RemoteConfigSource(server.Address, new DiagnosticLog(lines), timeout);
        var service = new Watched(source);
        using GameHost host = StartGame(service);

        Task fetch = service.Fetch ?? throw new InvalidOperationException("the game started no fetch");
        if (held)
        {
            // The server holds its answer until the game has played on: a fetch that kept the main thread
            // waiting would never have let these frames run.
            Assert.True(SpinWait.SpinUntil(() => server.Requested.IsCompleted, TimeSpan.FromSeconds(30)), "the game never asked the server");
            host.RunFrames(120);
            Assert.False(fetch.IsCompleted);
            server.Release();
        }
        PlayUntilFetched(host, fetch);

        bool published = fault.Contains("beyond 32 bits", StringComparison.Ordinal);
        AssertGameFigures(host, published ? "9.9.9" : AppVersion.Current, fault == "a price beyond 32 bits" ? 2000 : published ? 1500 : 2000);
        string[] warnings = lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (warning is null)
        {
            Assert.Empty(warnings);
        }
        else
        {
            Assert.Contains(warning, Assert.Single(warnings), StringComparison.Ordinal);
            Assert.Contains(server.Address, warnings[0], StringComparison.Ordinal);
        }
        AssertTheGameGoesOn(host);
    }

    [Fact]
    public void An_address_where_nothing_listens_fails_the_fetch_at_once_and_the_game_plays_on()
    {
        var lines = new StringWriter();
        using var source = new RemoteConfigSource(LoopbackHttpServer.ClosedPort(), new DiagnosticLog(lines), Long);
        var service = new Watched(source);
        using GameHost host = StartGame(service);

        PlayUntilFetched(host, service.Fetch!);

        AssertGameFigures(host, AppVersion.Current, 2000);
        Assert.Contains("not read", Assert.Single(lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        AssertTheGameGoesOn(host);
    }

    [Fact]
    public void A_settings_file_that_never_ends_fails_the_fetch_at_the_timeout()
    {
        string folder = Directory.CreateTempSubdirectory("pinfall-fifo-").FullName;
        try
        {
            // A named pipe nobody writes to: opening it for reading waits for ever.
            string pipe = Path.Combine(folder, "remote.json");
            using (Process made = Process.Start("mkfifo", [pipe]))
            {
                Assert.True(made.WaitForExit(30_000) && made.ExitCode == 0, "mkfifo failed");
            }
            var lines = new StringWriter();
            using var source = new RemoteConfigSource(pipe, new DiagnosticLog(lines), Short);
            var service = new Watched(source);
            using GameHost host = StartGame(service);

            PlayUntilFetched(host, service.Fetch!);

            AssertGameFigures(host, AppVersion.Current, 2000);
            Assert.Contains("no complete answer within 0.3 s", Assert.Single(lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
            AssertTheGameGoesOn(host);
        }
        finally
        {
            // Unblocks the reading thread left waiting on the pipe, so it ends with the test (opening the
            // pipe to write waits for that reader, hence off this thread and not for long).
            Task unblock = Task.Run(() =>
            {
                using var writer = new FileStream(Path.Combine(folder, "remote.json"), FileMode.Open, FileAccess.Write);
                writer.WriteByte((byte)'{');
            });
            SpinWait.SpinUntil(() => unblock.IsCompleted, TimeSpan.FromSeconds(10));
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A returning player's game over <paramref name="service"/>, after its first frame (which starts the fetch).</summary>
    private static GameHost StartGame(IRemoteConfigService service)
    {
        var store = new InMemoryKeyValueStore();
        store.SetInt(GameConstants.FIRST_PLAYER, 1);
        var host = new GameHost(new WorldOptions
        {
            Store = store,
            Content = GameContent.Library(),
            Services = new WorldServices().Set(service),
        });
        host.World.Input.ScreenSize = new Vector2(1080, 1920);
        GameStart.LoadScene(host.World, "Scenes/Main");
        host.RunFrame();
        return host;
    }

    /// <summary>Plays frames until the fetch has ended (a generous minute at most) and its continuation has run.</summary>
    private static void PlayUntilFetched(GameHost host, Task fetch)
    {
        var waited = Stopwatch.StartNew();
        while (!fetch.IsCompleted)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromMinutes(1), "the fetch never ended");
            host.RunFrame();
            Thread.Sleep(1);
        }
        // The continuation is posted from the fetch's thread just after it ends.
        while (!host.World.Dispatcher.HasPending && waited.Elapsed < TimeSpan.FromMinutes(1)) Thread.Sleep(1);
        host.RunFrames(2);
    }

    private static void AssertGameFigures(GameHost host, string newVersion, int price)
    {
        RemoteConfig config = RemoteConfig.instance!;
        Assert.Equal((newVersion, price, 100), (config.NewVersion, config.PriceGirlSkin, config.BaseEarnGold));
        Assert.False(Find(host, "UI/GroupUpdateGame").activeInHierarchy);
    }

    /// <summary>The loading screen ends at the home screen, and Play starts a level.</summary>
    private static void AssertTheGameGoesOn(GameHost host)
    {
        LevelManager controller = host.World.FindObjectOfType<LevelManager>()!;
        Assert.True(host.RunUntil(() => controller.loading!.isLoaded, 10));
        Assert.True(Find(host, "UI/PanelStart").activeInHierarchy);
        Vector2 play = Find(host, "UI/PanelStart/Play").GetComponent<RectTransform>()!.GetScreenRect().center;
        host.PressScreen(play);
        host.ReleaseScreen(play);
        Assert.True(host.RunUntil(() => controller.Level != null, 2));
        Assert.False(Find(host, "UI/GroupUpdateGame").activeInHierarchy);
    }

    private static GameObject Find(GameHost host, string path)
        => host.World.FindObjectOfType<LevelManager>()!.gameObject.transform.root.Find(path)?.gameObject
            ?? throw new InvalidOperationException($"the main scene has no '{path}'");
}
