/*
 * Builds a game host over the fixture content library and gives tests short ways to create objects
 * and read the last draw list. A test creates objects, runs frames on Host and then reads Drawn,
 * which is fetched anew from the render system at each call. Disposing the scene disposes the
 * host.
 */
using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Hosting;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;
using Pinfall.Engine.Tests.Content;

namespace Pinfall.Engine.Tests.Rendering;

/// <summary>A headless game over the fixture content, with shortcuts to what the last frame drew.</summary>
internal sealed class ArtScene : IDisposable
{
    public ArtScene(int seed = 1)
    {
        Content = FixtureContent.CreateLibrary();
        Host = new GameHost(new WorldOptions { Content = Content, Seed = seed });
    }

    public GameHost Host { get; }

    public ContentLibrary Content { get; }

    public GameWorld World => Host.World;

    public RenderSystem Render => World.GetSystem<RenderSystem>()!;

    public DrawList Drawn => Render.Current;

    public T Load<T>(string path) where T : class => Content.Load<T>(path);

    public GameObject Create(string name, Vector2 position = default)
    {
        // The GameObject constructor takes no world, so this scene's world must be the current one
        // before it runs.
        World.MakeCurrent();
        var go = new GameObject(name);
        go.transform.position = position;
        return go;
    }

    /// <summary>Names of the objects behind the world items, back to front.</summary>
    public List<string> WorldSources()
    {
        var names = new List<string>();
        foreach (DrawItem item in Drawn.WorldItems) names.Add(item.Source is Component c ? c.gameObject.name : item.Source?.ToString() ?? "?");
        return names;
    }

    public void Dispose() => Host.Dispose();
}
