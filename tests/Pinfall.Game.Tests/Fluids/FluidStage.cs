using System.Numerics;
using Pinfall.Engine.Fluids;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Game.Fluids;
using Pinfall.Game.Tests.Characters;
using Pinfall.Game.Tests.Fakes;

namespace Pinfall.Game.Tests.Fluids;

/// <summary>
/// The real game resting at its home screen, with its own lava and water meeting and its sounds counted,
/// over a long floor whose top is y = 0; the fluid fixtures under Fixtures/content/Fluids are placed on it.
/// </summary>
internal sealed class FluidStage : IDisposable
{
    private const string Fixtures = "Fixtures/Fluids/";

    private readonly CharacterRoom room;

    public FluidStage()
    {
        room = CharacterRoom.InGame(Audio);
        Host.RunFrame();
    }

    public CountingAudio Audio { get; } = new();

    public GameHost Host => room.Host;

    public LavaWaterMeeting Meeting => LavaWaterMeeting.instance ?? throw new InvalidOperationException("the game has no lava and water meeting");

    /// <summary>A fluid fixture placed at (x, y), before its first frame.</summary>
    public GameObject Add(string fixture, float x, float y)
    {
        GameObject obj = Host.Load(Fixtures + fixture);
        obj.transform.position = new Vector2(x, y);
        return obj;
    }

    /// <summary>The one particle a single-drop pool made.</summary>
    public static GameObject Particle(GameObject pool)
    {
        FluidSpawner spawner = pool.GetComponent<FluidSpawner>()!;
        return spawner.GetComponentsInChildren<FluidParticle>(true).Single().gameObject;
    }

    public static List<Rock> RocksUnder(GameObject root) => root.GetComponentsInChildren<Rock>();

    /// <summary>Every rock in play, wherever it is.</summary>
    public List<Rock> Rocks() => Host.World.FindObjectsOfType<Rock>();

    /// <summary>Runs frame by frame until the condition holds and returns the game time then.</summary>
    public double TimeWhen(Func<bool> condition, double timeoutSeconds, string what)
    {
        double until = Host.Time + timeoutSeconds;
        while (!condition())
        {
            Assert.True(Host.Time < until, $"{what} did not happen within {timeoutSeconds} s");
            Host.RunFrame();
        }
        return Host.Time;
    }

    /// <summary>Puts a particle at rest at <paramref name="at"/>, as if it had flowed there.</summary>
    public static void Place(GameObject particle, Vector2 at)
    {
        particle.transform.position = at;
        particle.GetComponent<FluidParticle>()!.velocity = Vector2.Zero;
    }

    public void Dispose() => room.Dispose();
}
