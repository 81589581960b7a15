namespace Pinfall.Engine.Content;

/// <summary>
/// A loaded, checked scene-object template ("Levels/Level_003", "Templates/PinGroup"). Creating an
/// instance cannot fail: every error was found when the file was loaded.
/// </summary>
public sealed class Template
{
    private readonly Func<GameWorld, GameObject> build;

    internal Template(string path, Func<GameWorld, GameObject> build)
    {
        Path = path;
        this.build = build;
    }

    /// <summary>A template loaded from a file; other templates can nest it through its plan.</summary>
    internal Template(string path, TemplatePlan plan) : this(path, plan.Build) => Plan = plan;

    /// <summary>The checked contents of a loaded file; null for templates made by code.</summary>
    internal TemplatePlan? Plan { get; }

    /// <summary>The content path it was loaded from, without extension.</summary>
    public string Path { get; }

    /// <summary>A template made by code, for tests and tools.</summary>
    public static Template FromCode(string path, Action<GameObject> fill)
        => new(path, world =>
        {
            GameObject root = world.CreateForBuild(System.IO.Path.GetFileName(path));
            fill(root);
            return root;
        });

    /// <summary>Builds a detached tree whose lifecycle the world starts once it is placed.</summary>
    internal GameObject Build(GameWorld world) => build(world);

    public override string ToString() => Path;
}
