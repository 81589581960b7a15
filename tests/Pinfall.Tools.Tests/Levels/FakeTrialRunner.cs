using Pinfall.Game.Flow;
using Pinfall.Tools.Levels;

namespace Pinfall.Tools.Tests.Levels;

/// <summary>
/// Levels without a game: each has named pins, mechanics, and a rule that decides the outcome from the
/// order of its pins, the first pulled pin deciding unless the rule says otherwise. A pin named with a
/// trailing '*' is a sliding pin: the survey lists it as two taps, under its name without the star. A level
/// records the winning moves <see cref="Records"/> gives it, and its replay follows the same rule.
/// </summary>
internal sealed class FakeTrialRunner : ITrialRunner
{
    private readonly Dictionary<string, FakeLevel> levels = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Level, string Pin), (bool CameOut, float Room)> drags = new();
    private readonly Dictionary<string, string[]> recorded = new(StringComparer.Ordinal);

    /// <summary>Made-up work per call, so that threads finish in a scrambled order.</summary>
    public bool Jitter { get; init; }

    public int Plays;

    public int Replays;

    public FakeTrialRunner Add(string name, string[] pins, Func<string[], TrialOutcome> outcome, params string[] mechanics)
    {
        levels[name] = new FakeLevel(pins, outcome, mechanics, null);
        return this;
    }

    public FakeTrialRunner Broken(string name, string error)
    {
        levels[name] = new FakeLevel([], _ => TrialOutcome.TimeOut, [], error);
        return this;
    }

    /// <summary>Gives a level the winning moves it records.</summary>
    public FakeTrialRunner Records(string level, params string[] moves)
    {
        recorded[level] = moves;
        return this;
    }

    /// <summary>Makes a pin of a level one a player drags: it comes out of an on-screen drag or not, with this much screen beyond it.</summary>
    public FakeTrialRunner Dragged(string level, string pin, bool comesOut, float room)
    {
        drags[(level, pin)] = (comesOut, room);
        return this;
    }

    public LevelSurvey Survey(int index, string name)
    {
        Pause(index);
        FakeLevel level = levels[name];
        if (level.Error is not null) throw new LevelLoadException(level.Error);
        var moves = new List<LevelMove>();
        for (int i = 0; i < level.Pins.Length; i++)
        {
            if (!level.Pins[i].EndsWith('*')) moves.Add(new LevelMove(level.Pins[i], [i]));
            else moves.AddRange(Enumerable.Repeat(new LevelMove(level.Pins[i].TrimEnd('*'), [i], IsSlide: true), LevelMoves.TapsPerSlide));
        }
        return new LevelSurvey(name, moves, level.Mechanics.ToHashSet()) { Recorded = recorded.GetValueOrDefault(name) };
    }

    public TrialResult Play(int index, LevelSurvey level, IReadOnlyList<int> order)
    {
        Interlocked.Increment(ref Plays);
        Pause(index + order.Sum());
        string[] pulled = order.Select(i => level.Pins[i].Name).ToArray();
        TrialOutcome outcome = levels[level.Name].Outcome(pulled);
        return new TrialResult(pulled, outcome, 3 + 2.5 * pulled.Length);
    }

    public TrialResult Replay(int index, LevelSurvey level, IReadOnlyList<int> order)
    {
        Interlocked.Increment(ref Replays);
        Pause(index + 17 * order.Count);
        string[] made = order.Select(i => level.Pins[i].Name).ToArray();
        return new TrialResult(made, levels[level.Name].Outcome(made), 1 + 2.5 * made.Length);
    }

    public PinDrag? Drag(int index, LevelSurvey level, int pin)
    {
        Pause(index + 31 * pin);
        string name = level.Pins[pin].Name;
        return drags.TryGetValue((level.Name, name), out var d) ? new PinDrag(name, d.CameOut, d.Room) : null;
    }

    private void Pause(int salt)
    {
        if (Jitter) Thread.Sleep((salt * 7919 + Environment.CurrentManagedThreadId * 31) % 5);
    }

    private sealed record FakeLevel(string[] Pins, Func<string[], TrialOutcome> Outcome, string[] Mechanics, string? Error);
}
