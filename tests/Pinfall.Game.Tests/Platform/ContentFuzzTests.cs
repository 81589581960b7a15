using System.Text.RegularExpressions;
using Pinfall.Engine.Animation;
using Pinfall.Engine.Audio;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Skeletons;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;
using Pinfall.Game.Tests.Fakes;

namespace Pinfall.Game.Tests.Platform;

/// <summary>
/// Every file of the game's content folder that the game reads, broken in a seeded sample of ways
/// (<see cref="ContentMutations"/>) in a copy of the folder and loaded as the game loads it: each broken
/// version either still makes sense or is refused with a <see cref="ContentException"/> whose message
/// starts with the file and, for JSON, the place in it. No other exception, no hang, no message that
/// repeats a 10 MB value.
/// </summary>
public sealed class ContentFuzzTests : IClassFixture<ContentFuzzTests.ContentCopy>
{
    private const int LongestMessage = 2000;

    private readonly ContentCopy copy;

    public ContentFuzzTests(ContentCopy copy) => this.copy = copy;

    /// <summary>A copy of the game's content folder that the tests may spoil, one file at a time.</summary>
    public sealed class ContentCopy : IDisposable
    {
        public ContentCopy()
        {
            Source = ContentLibrary.FindDefaultRoot();
            Root = Directory.CreateTempSubdirectory("pinfall-fuzz-").FullName;
            foreach (string file in Directory.EnumerateFiles(Source, "*", SearchOption.AllDirectories))
            {
                string target = Path.Combine(Root, Path.GetRelativePath(Source, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        }

        public string Source { get; }

        public string Root { get; }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    /// <summary>
    /// The files of the repository's content folder the game reads: JSON of every kind and the sounds (the
    /// font is read by the window's library, not by the engine). The test fixtures copied in beside them
    /// are not the game's.
    /// </summary>
    public static TheoryData<string> Files()
    {
        DirectoryInfo? repository = new(AppContext.BaseDirectory);
        while (repository is not null && !File.Exists(Path.Combine(repository.FullName, "Pinfall.slnx"))) repository = repository.Parent;
        string root = Path.Combine(repository?.FullName ?? throw new InvalidOperationException("no Pinfall.slnx above the tests"), "content");
        var files = new TheoryData<string>();
        foreach (string file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative.EndsWith(".json", StringComparison.Ordinal) || relative.EndsWith(".wav", StringComparison.Ordinal)) files.Add(relative);
        }
        return files;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public async Task Every_broken_version_of_a_content_file_is_refused_naming_the_file_and_the_place_or_still_makes_sense(string file)
    {
        string path = Path.Combine(copy.Root, file);
        byte[] original = await File.ReadAllBytesAsync(path);
        var faults = new List<string>();
        try
        {
            foreach (ContentMutation mutation in ContentMutations.Of(file, original))
            {
                await File.WriteAllBytesAsync(path, mutation.Bytes);
                Task<Exception?> load = Task.Run(() => Load(copy.Root, file));
                Exception? thrown;
                try
                {
                    thrown = await load.WaitAsync(TimeSpan.FromMinutes(1));
                }
                catch (TimeoutException)
                {
                    faults.Add($"{mutation.What}: still loading after a minute");
                    continue;
                }
                if (Fault(file, mutation, thrown) is { } fault) faults.Add($"{mutation.What}: {fault}");
            }
        }
        finally
        {
            await File.WriteAllBytesAsync(path, original);
        }
        Assert.True(faults.Count == 0, $"{file}:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void A_broken_sound_is_left_out_with_a_warning_and_it_and_a_missing_sound_play_nothing_while_the_rest_play()
    {
        string tap = Path.Combine(copy.Root, "Sounds", "sfx_tap.wav");
        string win = Path.Combine(copy.Root, "Sounds", "win_game.wav");
        byte[] tapBytes = File.ReadAllBytes(tap);
        byte[] winBytes = File.ReadAllBytes(win);
        var errors = new StringWriter();
        TextWriter previous = Console.Error;
        try
        {
            File.WriteAllBytes(tap, tapBytes[..20]);
            File.Delete(win);
            Console.SetError(errors);
            var audio = new CountingAudio();
            using var run = new GameRun(new Dictionary<string, int> { [GameConstants.FIRST_PLAYER] = 1 }, content: GameContent.Library(copy.Root), audio: audio);
            run.FinishLoading();
            run.Click("UI/PanelStart/Play");
            run.Host.RunSeconds(2.5);
            run.Controller.EndGame();
            run.Host.RunSeconds(1);

            Assert.Equal(1, errors.ToString().Split('\n').Count(line => line.Contains("Sounds/sfx_tap.wav", StringComparison.Ordinal)));
            Assert.True(run.Shown("UI/PanelEnd"));
            Assert.Equal((0, 0), (audio.Starts("sfx_tap"), audio.Starts("win_game")));
            Assert.True(audio.Starts("bgmusic_play") > 0);
            Assert.DoesNotContain(run.Sound.sounds, c => c.Name is "sfx_tap" or "win_game");
        }
        finally
        {
            Console.SetError(previous);
            File.WriteAllBytes(tap, tapBytes);
            File.WriteAllBytes(win, winBytes);
        }
    }

    /// <summary>What is wrong with how the load of a broken version ended, or null when it ended well.</summary>
    private static string? Fault(string file, ContentMutation mutation, Exception? thrown)
    {
        bool mustFail = mutation.What is "emptied" || mutation.What.EndsWith(" random bytes", StringComparison.Ordinal) && !mutation.What.Contains(" at byte ", StringComparison.Ordinal)
            || mutation.What.Contains("nested", StringComparison.Ordinal) || mutation.What.Contains("10 MB", StringComparison.Ordinal);
        if (thrown is null) return mustFail ? "loaded as if nothing were wrong" : null;
        if (thrown is not ContentException) return $"{thrown.GetType().Name} instead of a refusal: {thrown}";
        string message = thrown.Message;
        if (message.Length > LongestMessage) return $"a message of {message.Length} characters: {message[..300]}";
        string place = file.EndsWith(".json", StringComparison.Ordinal) ? @"\$[^ ]*: " : "";
        if (!Regex.IsMatch(message, "^" + Regex.Escape(file) + ": " + place))
            return $"the message does not start with the file{(place.Length > 0 ? " and a place in it" : "")}: {message}";
        return null;
    }

    /// <summary>Loads <paramref name="file"/> from <paramref name="root"/> as the game does, in a world of its own; what it threw, if anything.</summary>
    private static Exception? Load(string root, string file)
    {
        try
        {
            // The world reads physics.json as it is made, and names the layers templates use.
            using var host = new GameHost(new WorldOptions { Content = GameContent.Library(root) });
            string asset = file[..file.LastIndexOf('.')];
            string folder = file.Contains('/', StringComparison.Ordinal) ? file[..file.IndexOf('/', StringComparison.Ordinal)] : "";
            ContentLibrary content = host.World.Content;
            switch (folder)
            {
                case "Animators":
                    content.Load<AnimatorController>(asset);
                    break;
                case "Skeletons":
                    content.Load<SkeletonData>(asset);
                    break;
                case "Sounds":
                    content.Load<AudioClip>(asset);
                    break;
                case "":
                    break;
                default:
                    host.Load(content.Load<Template>(asset));
                    break;
            }
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }
}
