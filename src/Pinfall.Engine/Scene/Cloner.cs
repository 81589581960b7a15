/*
 * Duplicates an object tree in two passes. CopyTree creates the objects and components, noting
 * each original with its copy in a map; CopyFields then fills the fields, once the map is
 * complete, so references to parents, siblings or later children resolve too. The returned tree is
 * detached and still in building mode: GameWorld.Instantiate places it, which attaches the
 * components and starts their lifecycle.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Pinfall.Engine.Scene;

/// <summary>
/// Copies a live object tree for Instantiate: same names, tags, layers, active flags and placement, and
/// every component with its current field values. References to objects and components inside the
/// copied tree are redirected to their copies; arrays and lists are copied, not shared. Fields marked
/// <see cref="NotCopiedAttribute"/> start fresh.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameWorld world, GameObject original)
    {
        if (original.IsDestroyed) throw new InvalidOperationException($"Cannot copy the destroyed object '{original.name}'.");
        world.MakeCurrent();
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        GameObject copy = CopyTree(world, original, map, pairs);
        foreach ((Component from, Component to) in pairs) CopyFields(from, to, map);
        return copy;
    }

    private static GameObject CopyTree(GameWorld world, GameObject source, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> pairs)
    {
        GameObject copy = world.CreateForBuild(source.name);
        copy.tag = source.tag;
        copy.layer = source.layer;
        // Sets only the flag and wakes nothing; the copy becomes active in the hierarchy when it
        // is placed.
        copy.SetActiveForBuild(source.activeSelf);
        copy.transform.CopyLocalFrom(source.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (Component c in source.components)
        {
            // The copy got its Transform in its constructor, and CreateComponent throws for that
            // type.
            if (c is Transform || c.IsDestroyed) continue;
            Component cc = world.CreateComponent(c.GetType());
            cc.Attach(copy);
            copy.components.Add(cc);
            map[c] = cc;
            pairs.Add((c, cc));
        }
        foreach (Transform child in source.transform.Children)
        {
            GameObject childCopy = CopyTree(world, child.gameObject, map, pairs);
            copy.transform.AddChildForBuild(childCopy.transform);
        }
        return copy;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        // The enabled flag is stored in Behaviour, whose fields FieldsOf leaves out. Setting it
        // calls neither OnEnable nor OnDisable here, because the copy is not awoken yet.
        if (from is Behaviour fb && to is Behaviour tb) tb.enabled = fb.enabled;
        foreach (FieldInfo field in FieldsOf(from.GetType()))
            field.SetValue(to, Remap(field.GetValue(from), map));
    }

    private static object? Remap(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject obj:
                // A reference out of the tree stays as it is: a component pointing at its own
                // child gets the child's copy, one pointing at a manager elsewhere keeps that
                // manager.
                return map.TryGetValue(obj, out EngineObject? mapped) ? mapped : obj;
            case string:
                return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                // Elements go through Remap too, so nested arrays and lists are copied at each
                // level.
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list) copy.Add(Remap(item, map));
                return copy;
            }
            default:
                // Value types are copied by the assignment; other objects, such as a dictionary,
                // are shared with the original.
                return value;
        }
    }

    /// <summary>Instance fields declared by the component's own types, not by the engine's base classes.</summary>
    private static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Climbs type by type because GetFields omits private fields of base types. Stopping at
        // the engine's bases keeps owner, awoken and started out, so the copy runs its own Awake
        // and Start.
        for (Type? k = t; k is not null && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
