/*
 * Reflects over a behaviour type, caches the answer per type, and lets GameWorld.Register put a
 * behaviour only into the update lists whose hook it overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pinfall.Engine.Scene;

/// <summary>Which per-frame hooks a behaviour type overrides, so the frame only calls those that do work.</summary>
internal sealed record BehaviourOverrides(bool FixedUpdate, bool Update, bool LateUpdate)
{
    private static readonly ConcurrentDictionary<Type, BehaviourOverrides> Cache = new();

    public static BehaviourOverrides Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourOverrides(
        Overrides(t, nameof(Behaviour.FixedUpdate)),
        Overrides(t, nameof(Behaviour.Update)),
        Overrides(t, nameof(Behaviour.LateUpdate))));

    private static bool Overrides(Type type, string method)
    {
        MethodInfo? m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            binder: null, types: Type.EmptyTypes, modifiers: null);
        // An override inherited from an intermediate class counts, since its declaring type is not
        // Behaviour; a method hidden with "new" does not, being its own base definition.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
