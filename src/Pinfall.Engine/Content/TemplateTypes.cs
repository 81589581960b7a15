using System.Reflection;

namespace Pinfall.Engine.Content;

/// <summary>
/// The component types templates can name: every non-abstract component (other than Transform) of the
/// engine and of the loaded assemblies that use it, by simple class name or by full name.
/// </summary>
public static class TemplateTypes
{
    private static readonly Lock Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    private static readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    private static readonly string EngineName = typeof(Component).Assembly.GetName().Name!;

    /// <summary>
    /// Adds an assembly's components. Loaded assemblies are found on their own; this is for one that is
    /// not loaded yet when the first template is read.
    /// </summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate) Scan(assembly);
    }

    /// <summary>
    /// The component type a template names, or null with the reason (unknown, ambiguous, not creatable)
    /// in <paramref name="problem"/>.
    /// </summary>
    internal static Type? Find(string name, out string problem)
    {
        lock (Gate)
        {
            // Assemblies load lazily; the game's may have arrived since the last look.
            foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies()) Scan(assembly);
            Type? found = null;
            if (ByFullName.TryGetValue(name, out Type? byFull))
            {
                found = byFull;
            }
            else if (BySimpleName.TryGetValue(name, out List<Type>? candidates))
            {
                if (candidates.Count > 1)
                {
                    problem = $"component type '{name}' is ambiguous: it could be "
                        + string.Join(" or ", candidates.Select(t => t.FullName).Order(StringComparer.Ordinal)) + "; write the full name";
                    return null;
                }
                found = candidates[0];
            }
            if (found is null)
            {
                problem = name == nameof(Transform)
                    ? "every object has its Transform already; set position, rotation and scale on the node"
                    : $"unknown component type '{name}'";
                return null;
            }
            if (found.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            {
                problem = $"component type '{found.FullName}' has no parameterless constructor, so a template cannot add it";
                return null;
            }
            problem = "";
            return found;
        }
    }

    private static void Scan(Assembly assembly)
    {
        if (!Scanned.Add(assembly) || assembly.IsDynamic) return;
        bool usesEngine = assembly == typeof(Component).Assembly
            || assembly.GetReferencedAssemblies().Any(a => a.Name == EngineName);
        if (!usesEngine) return;
        foreach (Type type in TypesOf(assembly))
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform)
                || type.ContainsGenericParameters)
            {
                continue;
            }
            if (!BySimpleName.TryGetValue(type.Name, out List<Type>? list)) BySimpleName[type.Name] = list = new List<Type>();
            list.Add(type);
            string fullName = type.FullName ?? type.Name;
            ByFullName[fullName] = type;
            // Nested classes can be written with a dot as well as with the runtime's '+'.
            ByFullName[fullName.Replace('+', '.')] = type;
        }
    }

    private static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.OfType<Type>();
        }
    }
}
