using System.Reflection;

namespace Pinfall.Engine.Content;

/// <summary>
/// The game's content folder: loads assets by path without extension ("Levels/Level_003",
/// "Sounds/sfx_tap"), each kind through its registered loader, and keeps what it loaded. Its templates
/// may name the engine's components and those of the assemblies it was made with.
/// </summary>
public sealed class ContentLibrary
{
    /// <summary>Environment variable that points the game at another content folder.</summary>
    public const string RootVariable = "PINFALL_CONTENT";

    private readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    private readonly List<Loader> loaders = new();
    private readonly Lock gate = new();

    /// <param name="root">The content folder.</param>
    /// <param name="componentAssemblies">
    /// Assemblies whose components the templates may name besides the engine's own, such as the game's.
    /// </param>
    public ContentLibrary(string root, params Assembly[] componentAssemblies)
    {
        Root = Path.GetFullPath(root);
        ComponentTypes = new TemplateTypes(componentAssemblies);
        ContentLoaders.RegisterDefaults(this);
    }

    /// <summary>Absolute path of the content folder.</summary>
    public string Root { get; }

    /// <summary>The component types this library's templates, and the templates they nest, may name.</summary>
    public TemplateTypes ComponentTypes { get; }

    /// <summary>The layer names templates may use for "layer"; they are looked up when a template loads.</summary>
    public LayerTable Layers { get; set; } = new();

    /// <summary>
    /// The content folder: the one named by PINFALL_CONTENT, else "content" beside the program, else the
    /// one in the Resources folder of the macOS application bundle the program is in, else the first
    /// "content" found walking up from the working folder.
    /// </summary>
    public static string FindDefaultRoot()
        => FindDefaultRoot(Environment.GetEnvironmentVariable(RootVariable), AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary>The content folder as <see cref="FindDefaultRoot()"/> finds it, from these places rather than this process's.</summary>
    public static string FindDefaultRoot(string? fromEnv, string programFolder, string workingFolder)
    {
        if (!string.IsNullOrEmpty(fromEnv)) return fromEnv;
        string beside = Path.Combine(programFolder, "content");
        if (Directory.Exists(beside)) return beside;
        // Contents/MacOS holds the program and Contents/Resources its data.
        string bundled = Path.GetFullPath(Path.Combine(programFolder, "..", "Resources", "content"));
        if (Path.GetFileName(Path.TrimEndingDirectorySeparator(programFolder)) == "MacOS" && Directory.Exists(bundled)) return bundled;
        for (DirectoryInfo? dir = new(workingFolder); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return beside;
    }

    /// <summary>Teaches the library a kind of asset: files with <paramref name="extension"/> load as T.</summary>
    public void RegisterLoader<T>(string extension, Func<ContentLibrary, string, string, T> load) where T : class
    {
        lock (gate) loaders.Add(new Loader(typeof(T), extension, (lib, path, file) => load(lib, path, file)));
    }

    /// <summary>Loads an asset of type T; a missing or broken file is a <see cref="ContentException"/>.</summary>
    public T Load<T>(string path) where T : class
        => TryLoad<T>(path) ?? throw new ContentException($"{path}: no {typeof(T).Name} found under {Root}");

    /// <summary>Loads an asset of type T, or null when there is no such file; a broken file still throws.</summary>
    public T? TryLoad<T>(string path) where T : class => (T?)TryLoad(typeof(T), path);

    /// <summary>Whether some loader produces assets that fit a field of type <paramref name="assetType"/>.</summary>
    public bool CanLoad(Type assetType) => LoadersFor(assetType).Count > 0;

    /// <summary>The untyped form of <see cref="TryLoad{T}"/>, for templates filling asset fields.</summary>
    internal object? TryLoad(Type assetType, string path)
    {
        string key = Normalize(path);
        lock (gate)
        {
            if (cache.TryGetValue(key, out object? hit) && assetType.IsInstanceOfType(hit)) return hit;
        }
        foreach (Loader loader in LoadersFor(assetType))
        {
            string file = Path.Combine(Root, key + loader.Extension);
            if (!File.Exists(file)) continue;
            object asset = loader.Load(this, key, file);
            lock (gate) cache[key] = asset;
            return asset;
        }
        return null;
    }

    /// <summary>Every asset of type T directly in <paramref name="folder"/>, ordered by file name; a broken one throws.</summary>
    public IReadOnlyList<T> LoadAll<T>(string folder) where T : class => LoadAll<T>(folder, skipped: null);

    /// <summary>
    /// Every asset of type T directly in <paramref name="folder"/> that loads, ordered by file name; each
    /// broken one is left out and handed to <paramref name="skipped"/> (or, when that is null, thrown).
    /// </summary>
    public IReadOnlyList<T> LoadAll<T>(string folder, Action<ContentException>? skipped) where T : class
    {
        string key = Normalize(folder);
        string dir = Path.Combine(Root, key);
        if (!Directory.Exists(dir)) return Array.Empty<T>();
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (Loader loader in LoadersFor(typeof(T)))
        {
            foreach (string file in Directory.EnumerateFiles(dir, "*" + loader.Extension))
                names.Add(Path.GetFileNameWithoutExtension(file));
        }
        var list = new List<T>(names.Count);
        foreach (string name in names)
        {
            try
            {
                list.Add(Load<T>(key.Length == 0 ? name : key + "/" + name));
            }
            catch (ContentException e) when (skipped is not null)
            {
                skipped(e);
            }
        }
        return list;
    }

    /// <summary>Forgets loaded assets, so that edited files are read again.</summary>
    public void ClearCache()
    {
        lock (gate) cache.Clear();
    }

    private List<Loader> LoadersFor(Type type)
    {
        lock (gate) return loaders.Where(l => type.IsAssignableFrom(l.AssetType)).ToList();
    }

    private static string Normalize(string path)
    {
        string p = path.Replace('\\', '/').Trim('/');
        if (p.Split('/').Any(part => part == ".."))
            throw new ContentException($"{path}: content paths may not leave the content folder");
        return p;
    }

    private sealed record Loader(Type AssetType, string Extension, Func<ContentLibrary, string, string, object> Load);
}
