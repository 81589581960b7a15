using System.Reflection;

namespace Pinfall.Engine.Content;

/// <summary>
/// The component types the templates of one <see cref="ContentLibrary"/> can name: every non-abstract
/// component (other than Transform) of the engine and of the assemblies the library was made with, by
/// simple class name or by full name. Fixed when the library is made, so libraries on several threads
/// read it without locks.
/// </summary>
public sealed class TemplateTypes
{
    private readonly Dictionary<string, List<Type>> bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private readonly List<Assembly> assemblies = new();

    internal TemplateTypes(IEnumerable<Assembly> componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(componentAssemblies);
        Add(typeof(Component).Assembly);
        foreach (Assembly assembly in componentAssemblies)
        {
            ArgumentNullException.ThrowIfNull(assembly, nameof(componentAssemblies));
            Add(assembly);
        }
    }

    /// <summary>The assemblies whose components templates may name: the engine first, then the library's own.</summary>
    public IReadOnlyList<Assembly> Assemblies => assemblies;

    /// <summary>Whether templates may name the components of <paramref name="assembly"/>.</summary>
    public bool Includes(Assembly assembly) => assemblies.Contains(assembly);

    /// <summary>
    /// The component type a template names, or null with the reason (unknown, ambiguous, not creatable)
    /// in <paramref name="problem"/>.
    /// </summary>
    internal Type? Find(string name, out string problem)
    {
        Type? found = null;
        if (byFullName.TryGetValue(name, out Type? byFull))
        {
            found = byFull;
        }
        else if (bySimpleName.TryGetValue(name, out List<Type>? candidates))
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

    private void Add(Assembly assembly)
    {
        if (assemblies.Contains(assembly)) return;
        assemblies.Add(assembly);
        foreach (Type type in TypesOf(assembly))
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform)
                || type.ContainsGenericParameters)
            {
                continue;
            }

            if (!bySimpleName.TryGetValue(type.Name, out List<Type>? list)) bySimpleName[type.Name] = list = new List<Type>();
            list.Add(type);
            string fullName = type.FullName ?? type.Name;
            byFullName[fullName] = type;
            // Nested classes can be written with a dot as well as with the runtime's '+'.
            byFullName[fullName.Replace('+', '.')] = type;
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
