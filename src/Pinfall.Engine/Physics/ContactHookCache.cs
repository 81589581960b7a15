/*
 * Finds by reflection which contact methods a behaviour type overrides and keeps the answer as
 * flags per type, so ContactTracker only tests a bit when it collects receivers.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pinfall.Engine.Physics;

/// <summary>Caches, per behaviour type, which contact calls it overrides.</summary>
internal static class ContactHookCache
{
    private static readonly ConcurrentDictionary<Type, ContactHooks> Cache = new();

    /// <summary>
    /// Threads racing on a new type may each run the factory; the result depends only on the type,
    /// so either will do.
    /// </summary>
    public static ContactHooks Of(Type type) => Cache.GetOrAdd(type, static t =>
    {
        ContactHooks hooks = ContactHooks.None;
        if (Overrides(t, nameof(Behaviour.OnCollisionEnter2D))) hooks |= ContactHooks.CollisionEnter;
        if (Overrides(t, nameof(Behaviour.OnCollisionExit2D))) hooks |= ContactHooks.CollisionExit;
        if (Overrides(t, nameof(Behaviour.OnTriggerEnter2D))) hooks |= ContactHooks.TriggerEnter;
        if (Overrides(t, nameof(Behaviour.OnTriggerStay2D))) hooks |= ContactHooks.TriggerStay;
        if (Overrides(t, nameof(Behaviour.OnTriggerExit2D))) hooks |= ContactHooks.TriggerExit;
        return hooks;
    });

    private static bool Overrides(Type type, string method)
    {
        // Climbing the bases finds overrides inherited from an intermediate class; stopping at
        // Behaviour keeps its own declarations from counting.
        for (Type? k = type; k is not null && k != typeof(Behaviour); k = k.BaseType)
        {
            // The base definition check rejects a same-named method that is a new one or an
            // unrelated overload, which the engine's virtual call would not reach.
            foreach (MethodInfo m in k.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
