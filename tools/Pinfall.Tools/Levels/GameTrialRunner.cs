using Pinfall.Engine.Content;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;

namespace Pinfall.Tools.Levels;

/// <summary>
/// Plays tries in the real game: every call opens a fresh <see cref="LevelSession"/> on the calling
/// thread. Each thread keeps its own content library, so loaded templates are parsed once per thread
/// and no library is shared between threads.
/// </summary>
public sealed class GameTrialRunner : ITrialRunner, IDisposable
{
    private readonly string root;
    private readonly TrialTiming timing;
    private readonly ThreadLocal<ContentLibrary> content;

    /// <param name="contentRoot">The content folder to play.</param>
    /// <param name="timing">How long tries settle and wait; the defaults when null.</param>
    /// <param name="library">
    /// Makes a thread's library for the folder; by default the game's (<see cref="GameContent.Library(string, System.Reflection.Assembly[])"/>).
    /// </param>
    public GameTrialRunner(string contentRoot, TrialTiming? timing = null, Func<string, ContentLibrary>? library = null)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        root = Path.GetFullPath(contentRoot);
        this.timing = timing ?? new TrialTiming();
        Func<string, ContentLibrary> make = library ?? (folder => GameContent.Library(folder));
        content = new ThreadLocal<ContentLibrary>(() => make(root));
    }

    public LevelSurvey Survey(int index, string name)
    {
        using LevelSession session = LevelSession.Open(content.Value!, index, name, timing);
        IReadOnlyList<LevelMove> pins = LevelMoves.Find(session.Level);
        return new LevelSurvey(name, pins, LevelMechanics.Find(root, LevelSession.LevelPath(name), pins))
        {
            Recorded = LevelMoves.Recorded(session.Level)?.ToArray(),
        };
    }

    public TrialResult Play(int index, LevelSurvey level, IReadOnlyList<int> order)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(order);
        using LevelSession session = LevelSession.Open(content.Value!, index, level.Name, timing);
        var pulled = new List<string>();
        foreach (int pin in order)
        {
            if (session.DecidedOrPending) break;
            if (!session.Pull(level.Pins[pin])) continue;
            pulled.Add(level.Pins[pin].Name);
            session.Settle(timing.PullSettle);
        }
        TrialOutcome outcome = session.RunToOutcome();
        return new TrialResult(pulled, outcome, session.Elapsed);
    }

    public TrialResult Replay(int index, LevelSurvey level, IReadOnlyList<int> order)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(order);
        using LevelSession session = LevelSession.Open(content.Value!, index, level.Name, timing, settle: false);
        (IReadOnlyList<string> made, TrialOutcome outcome) = session.Replay(order.Select(i => level.Pins[i]).ToArray());
        return new TrialResult(made, outcome, session.Elapsed);
    }

    public PinDrag? Drag(int index, LevelSurvey level, int pin)
    {
        ArgumentNullException.ThrowIfNull(level);
        using LevelSession session = LevelSession.Open(content.Value!, index, level.Name, timing);
        return session.DragOut(level.Pins[pin]);
    }

    public void Dispose() => content.Dispose();
}
