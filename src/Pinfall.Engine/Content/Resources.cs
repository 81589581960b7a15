namespace Pinfall.Engine.Content;

/// <summary>The running world's content, for game code: <c>Resources.Load&lt;Template&gt;("Levels/" + name)</c>.</summary>
public static class Resources
{
    private static ContentLibrary Library => GameWorld.RequireCurrent().Content;

    public static T Load<T>(string path) where T : class => Library.Load<T>(path);

    /// <summary>A scene-object template by path.</summary>
    public static Template Load(string path) => Library.Load<Template>(path);

    public static T? TryLoad<T>(string path) where T : class => Library.TryLoad<T>(path);

    public static IReadOnlyList<T> LoadAll<T>(string folder) where T : class => Library.LoadAll<T>(folder);

    /// <summary>The assets of a folder that load; each broken one is left out and handed to <paramref name="skipped"/>.</summary>
    public static IReadOnlyList<T> LoadAll<T>(string folder, Action<ContentException> skipped) where T : class => Library.LoadAll<T>(folder, skipped);
}
