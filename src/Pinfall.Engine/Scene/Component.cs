namespace Pinfall.Engine.Scene;

/// <summary>
/// A piece of a game object: its transform, a behaviour of the game, a collider, a renderer.
/// Engine components learn about their object's life through the internal hooks below.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? owner;

    /// <summary>Whether the renderer stamps this component with its object's place or asks it for items, found once from its type.</summary>
    [NotCopied] internal readonly bool drawnByScene;

    protected Component()
    {
        drawnByScene = this is Pinfall.Engine.Rendering.IWorldDrawable or Pinfall.Engine.Rendering.IDrawSource;
    }

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => owner?.name ?? GetType().Name;
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string otherTag) => gameObject.tag == otherTag;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public List<T> GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    internal GameObject? Owner => owner;

    internal void Attach(GameObject go) => owner = go;

    internal void MarkDestroyed() => destroyed = true;

    /// <summary>
    /// Called once the component is on its object with its first field values (set by a template or copied
    /// from a live original); the object may still be hidden. Engine components build native state here.
    /// </summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the object becomes active in the hierarchy (after building, on show, on re-parent).</summary>
    internal virtual void OnBecameActive() { }

    /// <summary>Called when the object stops being active in the hierarchy, and before a destroy.</summary>
    internal virtual void OnBecameInactive() { }

    /// <summary>Called when the component or its object is destroyed, after the behaviours heard of it.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Called after the object's layer changed.</summary>
    internal virtual void OnLayerChanged() { }

    /// <summary>Called after the object (or an ancestor) changed parent.</summary>
    internal virtual void OnHierarchyChanged() { }

}
