namespace Pinfall.Engine.Scene;

/// <summary>
/// A thing in the scene: a name, a tag, a physics layer, an active flag, one <see cref="Transform"/>
/// and a list of components. Created under the running <see cref="GameWorld"/> of this thread.
/// </summary>
public sealed class GameObject : EngineObject
{
    public const string Untagged = "Untagged";

    private string objectName;
    private string objectTag = Untagged;
    private int objectLayer;
    private bool activeSelfFlag = true;
    private bool activeInHierarchyFlag;
    internal readonly List<Component> components = new();
    internal readonly long creationIndex;
    internal bool persistent;
    internal bool destroyQueued;

    /// <summary>Creates an empty active object at the scene root of the running world.</summary>
    public GameObject(string name = "GameObject") : this(GameWorld.RequireCurrent(), name, building: false) { }

    internal GameObject(GameWorld world, string name, bool building)
    {
        World = world;
        objectName = name;
        creationIndex = world.NextCreationIndex();
        transform = new Transform();
        transform.Attach(this);
        components.Add(transform);
        if (!building)
        {
            activeInHierarchyFlag = true;
            world.AddRoot(this);
        }
    }

    /// <summary>The world this object lives in.</summary>
    public GameWorld World { get; }

    public Transform transform { get; }

    public GameObject gameObject => this;

    public override string name
    {
        get => objectName;
        set => objectName = value ?? "";
    }

    public string tag
    {
        get => objectTag;
        set => objectTag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    /// <summary>Physics layer, 0 to 31. A change takes effect from the next physics step.</summary>
    public int layer
    {
        get => objectLayer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            if (objectLayer == value) return;
            objectLayer = value;
            foreach (Component c in components.ToArray()) c.OnLayerChanged();
        }
    }

    public bool activeSelf => activeSelfFlag;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool activeInHierarchy => activeInHierarchyFlag;

    public bool CompareTag(string otherTag) => objectTag == otherTag;

    /// <summary>
    /// Shows or hides the object. Hiding calls OnDisable on its behaviours and its children's and ends
    /// their coroutines and delayed calls; showing calls Awake (the first time) and OnEnable.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelfFlag == value || destroyed) return;
        activeSelfFlag = value;
        World.RefreshActive(this);
    }

    internal void SetActiveForBuild(bool value) => activeSelfFlag = value;

    internal void SetActiveInHierarchy(bool value) => activeInHierarchyFlag = value;

    internal bool ParentActiveInHierarchy => transform.parent?.gameObject.activeInHierarchyFlag ?? !IsBeingBuilt;

    internal bool IsBeingBuilt { get; set; }

    internal void OnParentChanged(Transform? oldParent)
    {
        if (!IsBeingBuilt) World.OnReparented(this, oldParent);
    }

    /// <summary>Creates a new child object, in building mode when this object is still being built.</summary>
    public GameObject CreateChild(string childName)
    {
        GameObject child = IsBeingBuilt ? World.CreateForBuild(childName) : new GameObject(World, childName, building: false);
        if (IsBeingBuilt) transform.AddChildForBuild(child.transform);
        else child.transform.SetParent(transform, worldPositionStays: false);
        return child;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        Component component = World.CreateComponent(type);
        component.Attach(this);
        components.Add(component);
        // While a tree is built, its fields are set first; the world attaches it when the tree is placed.
        if (IsBeingBuilt) return component;
        component.OnAttached();
        World.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentForDestroy(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>All live components, the transform first.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The first T on this object or a descendant, depth first, parent first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag) return null;
        T? own = GetComponent<T>();
        if (own is not null) return own;
        foreach (Transform child in transform.Children)
        {
            T? found = child.gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first, parent first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag) return;
        foreach (Component c in components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (Transform child in transform.Children)
            child.gameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = transform; t is not null; t = t.parent)
        {
            T? found = t.gameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    internal void MarkDestroyedSelf() => destroyed = true;
}
