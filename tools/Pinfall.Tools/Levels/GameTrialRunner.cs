using Pinfall.Engine.Content;

namespace Pinfall.Tools.Levels;

/// <summary>
/// Plays tries in the real game: every call opens a fresh <see cref="LevelSession"/> on the calling
/// thread. Each thread keeps its own content library, so loaded templates are parsed once per thread.
/// </summary>
public sealed class GameTrialRunner(string contentRoot, TrialTiming? timing = null) : ITrialRunner
{
    [ThreadStatic] private static ContentLibrary? threadContent;

    private readonly TrialTiming timing = timing ?? new TrialTiming();

    public LevelSurvey Survey(int index, string name)
    {
        using LevelSession session = LevelSession.Open(Content, index, name, timing);
        return new LevelSurvey(name, LevelPins.Find(session.Level), LevelMechanics.Find(session.Level));
    }

    public TrialResult Play(int index, LevelSurvey level, IReadOnlyList<int> order)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(order);
        using LevelSession session = LevelSession.Open(Content, index, level.Name, timing);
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

    public PinDrag? Drag(int index, LevelSurvey level, int pin)
    {
        ArgumentNullException.ThrowIfNull(level);
        using LevelSession session = LevelSession.Open(Content, index, level.Name, timing);
        return session.DragOut(level.Pins[pin]);
    }

    private ContentLibrary Content
    {
        get
        {
            string root = Path.GetFullPath(contentRoot);
            if (threadContent is null || threadContent.Root != root) threadContent = new ContentLibrary(root);
            return threadContent;
        }
    }
}
