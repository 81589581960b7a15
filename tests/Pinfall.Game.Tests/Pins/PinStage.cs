using System.Numerics;
using Pinfall.Engine.Animation;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Storage;
using Pinfall.Game.Characters;
using Pinfall.Game.Flow;
using Pinfall.Game.Pins;
using Pinfall.Game.Platform;
using Pinfall.Game.Services;

namespace Pinfall.Game.Tests.Pins;

/// <summary>
/// A headless world with what pins need around them (camera, sounds, game controller), into which a
/// test loads pin groups and plays them through the pointer, as a player would.
/// </summary>
internal sealed class PinStage : IDisposable
{
    public PinStage()
    {
        Host = new GameHost(new WorldOptions { Store = new InMemoryKeyValueStore(), Content = GameContent.Library() });
        Host.World.Input.ScreenSize = new Vector2(1080, 1920);
        GameStart.LoadScene(Host.World, "Tests/Pins/Stage");
    }

    public GameHost Host { get; }

    public LevelManager Controller => Host.World.FindObjectOfType<LevelManager>()!;

    public SoundManager Sound => Host.World.FindObjectOfType<SoundManager>()!;

    /// <summary>Loads a template as a root object, placed before its first frame.</summary>
    public GameObject Load(string path, Vector2 position = default, float rotation = 0f)
    {
        GameObject root = Host.Load(path);
        root.transform.position = position;
        root.transform.rotation = rotation;
        return root;
    }

    /// <summary>Loads one pin group and runs the frame in which it wakes up.</summary>
    public PinView Pin(string template = "Templates/PinGroup", Vector2 position = default, float rotation = 0f)
    {
        var pin = new PinView(Load(template, position, rotation));
        Host.RunFrame();
        return pin;
    }

    /// <summary>A bare hero, enough for the pins to read his outcome; add it before the pins wake up.</summary>
    public Hero AddHero() => new GameObject("Hero").AddComponent<Hero>();

    /// <summary>Presses the ring, drags it <paramref name="outwards"/> units along the pin's way out and releases there.</summary>
    public void Pull(PinView pin, float outwards, int frames = 10, double holdFirst = 0)
    {
        Vector2 from = pin.HandleWorld;
        Host.Press(from);
        if (holdFirst > 0) Host.RunSeconds(holdFirst);
        Vector2 to = from + pin.Outwards * outwards;
        Host.DragTo(to, frames);
        Host.Release(to);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The named parts of one pin group.</summary>
internal sealed class PinView(GameObject group)
{
    public GameObject Group { get; } = group;

    public GameObject Handle => Part("LockDrag");

    public GameObject Head => Part("LockCheck");

    public GameObject Bar => Part("Line");

    public Pin Pin => Handle.GetComponent<Pin>()!;

    public PinCheck Check => Head.GetComponent<PinCheck>()!;

    public Animator Anim => Head.GetComponent<Animator>()!;

    public Vector2 HandleWorld => Handle.transform.position;

    /// <summary>The way out: the group's own −x direction in the world.</summary>
    public Vector2 Outwards => Group.transform.left;

    /// <summary>The pin is on its way out or gone: the handle has been hidden and the head is not coming back.</summary>
    public bool IsLeaving => !Handle.activeSelf && !Check.isLock;

    public GameObject Part(string name)
        => Group.transform.Find(name)?.gameObject ?? throw new InvalidOperationException($"{Group.name} has no '{name}'");
}
