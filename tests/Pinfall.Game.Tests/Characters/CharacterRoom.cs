using System.Numerics;
using Pinfall.Engine.Audio;
using Pinfall.Engine.Diagnostics;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Monsters;
using Pinfall.Game.Platform;

namespace Pinfall.Game.Tests.Characters;

/// <summary>
/// A small room for the characters' tests, built from the test templates under
/// Fixtures/content/Characters: a floor whose top is y = 0, and whatever a test places on it. It runs on
/// its own host, or inside the real main scene (with its controller and sound) resting at the home screen.
/// </summary>
internal sealed class CharacterRoom : IDisposable
{
    private const string Templates = "Fixtures/Characters/Templates/";

    /// <summary>Height of a character's middle above the floor it stands on.</summary>
    public const float StandY = 0.45f;

    private readonly GameRun? run;

    private CharacterRoom(GameRun? run, DiagnosticLog? log = null)
    {
        this.run = run;
        Host = run?.Host ?? new GameHost(new WorldOptions { Content = GameContent.Library(), Log = log });
        Floor = Add("Floor", 0f, 0f);
    }

    /// <summary>A room on a host of its own: no game controller, no sound; its diagnostics go to <paramref name="log"/> when given.</summary>
    public static CharacterRoom Bare(DiagnosticLog? log = null) => new(null, log);

    /// <summary>A room inside the real game, loaded and waiting at the home screen.</summary>
    public static CharacterRoom InGame(IAudioBackend? audio = null)
    {
        var run = new GameRun(new Dictionary<string, int> { [GameConstants.FIRST_PLAYER] = 1 }, audio: audio);
        run.FinishLoading();
        return new CharacterRoom(run);
    }

    public GameHost Host { get; }

    public GameRun Run => run ?? throw new InvalidOperationException("this room has no game around it");

    public float Now => (float)Host.Time;

    public GameObject Floor { get; }

    /// <summary>A test template placed at (x, y) as a root of the scene.</summary>
    public GameObject Add(string template, float x, float y)
    {
        GameObject obj = Host.Load(Templates + template);
        obj.transform.position = new Vector2(x, y);
        return obj;
    }

    /// <summary>The hero, standing on the floor at x.</summary>
    public Hero AddHero(float x = 0f) => Add("Hero", x, StandY).GetComponent<Hero>()!;

    /// <summary>A character-sized template standing on the floor at x.</summary>
    public GameObject AddStanding(string template, float x) => Add(template, x, StandY);

    public Monster AddMonster(float x, string name = "Monster")
    {
        GameObject monster = AddStanding("Monster", x);
        monster.name = name;
        return monster.GetComponent<Monster>()!;
    }

    /// <summary>A bare point to walk to, tagged nothing.</summary>
    public GameObject Marker(float x, float y = StandY)
    {
        var marker = new GameObject("Marker");
        marker.transform.position = new Vector2(x, y);
        return marker;
    }

    /// <summary>Runs frames until at least one more physics step has run.</summary>
    public void Step()
    {
        double before = Host.World.Clock.FixedTime;
        while (Host.World.Clock.FixedTime == before) Host.RunFrame();
    }

    /// <summary>Runs until the condition holds and returns the game time it took; fails after the timeout.</summary>
    public float TimeUntil(Func<bool> condition, double timeoutSeconds, string what)
    {
        double start = Host.Time;
        Assert.True(Host.RunUntil(condition, timeoutSeconds), $"{what} did not happen within {timeoutSeconds} s");
        return (float)(Host.Time - start);
    }

    public static string Animation(Hero hero) => hero.skeletonAnimation!.animationName;

    public static bool Looping(Hero hero) => hero.skeletonAnimation!.state.GetCurrent(0)!.Loop;

    public void Dispose()
    {
        if (run is not null) run.Dispose();
        else Host.Dispose();
    }
}
