using System.Diagnostics.CodeAnalysis;
using Pinfall.Engine.Content;

namespace Pinfall.Engine.Scene;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// A destroyed object compares equal to null, so game code can keep a reference to something
/// that may have been destroyed and test it with <c>!= null</c> before touching it.
/// </summary>
public abstract class EngineObject
{
    private protected bool destroyed;

    /// <summary>True once the object has been destroyed at the end of a frame (or at once).</summary>
    public bool IsDestroyed => destroyed;

    /// <summary>Name of the object (a component reports its game object's name).</summary>
    public abstract string name { get; set; }

    // The null-state hints let `if (x != null) x.Go()` compile cleanly; they speak of the left side, which
    // is how game code compares against null.
    public static bool IsAlive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.destroyed;

    public static bool operator ==([NotNullWhen(false)] EngineObject? a, EngineObject? b)
    {
        bool aNull = !IsAlive(a), bNull = !IsAlive(b);
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=([NotNullWhen(true)] EngineObject? a, EngineObject? b) => !(a == b);

    // Identity, so that collections keyed by objects keep working after a destroy.
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    // ---- scene-wide operations, callable unqualified from any behaviour ----

    /// <summary>Creates an instance of a template under <paramref name="parent"/> (or at the root).</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null)
        => GameWorld.RequireCurrent().Instantiate(template, parent);

    /// <summary>Creates an instance of a template at a world position and z rotation.</summary>
    public static GameObject Instantiate(Template template, System.Numerics.Vector2 position, float rotation, Transform? parent = null)
        => GameWorld.RequireCurrent().Instantiate(template, position, rotation, parent);

    /// <summary>Creates a full copy of a live object, with the current values of its components' fields.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
        => GameWorld.RequireCurrent().Instantiate(original, parent);

    /// <summary>Creates a full copy of a live object at a world position and z rotation.</summary>
    public static GameObject Instantiate(GameObject original, System.Numerics.Vector2 position, float rotation, Transform? parent = null)
        => GameWorld.RequireCurrent().Instantiate(original, position, rotation, parent);

    /// <summary>Destroys an object or component at the end of this frame, or after <paramref name="delay"/> seconds.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        GameWorld.RequireCurrent().Destroy(obj, delay);
    }

    /// <summary>Destroys an object or component now. Prefer <see cref="Destroy"/> inside callbacks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        GameWorld.RequireCurrent().DestroyImmediate(obj);
    }

    /// <summary>Keeps a root object (a service, a manager) alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(EngineObject obj) => GameWorld.RequireCurrent().DontDestroyOnLoad(obj);

    /// <summary>The first live component of type T on an active object, in creation order, or null.</summary>
    public static T? FindObjectOfType<T>() where T : class => GameWorld.RequireCurrent().FindObjectOfType<T>();

    /// <summary>Every live component of type T on active objects, in creation order.</summary>
    public static List<T> FindObjectsOfType<T>() where T : class => GameWorld.RequireCurrent().FindObjectsOfType<T>();
}
