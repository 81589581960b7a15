namespace Pinfall.Engine.UI;

/// <summary>
/// What the enabled canvas groups on an object and above it add up to, and whether a disabled button on
/// it or above it draws it in the disabled look.
/// </summary>
internal readonly record struct GroupState(float Alpha, bool Interactable, bool BlocksRaycasts, bool Disabled = false)
{
    public static readonly GroupState None = new(1f, true, true);

    /// <summary>This state with the groups on <paramref name="go"/> itself added.</summary>
    public GroupState With(GameObject go)
    {
        GroupState s = this;
        List<Component> components = go.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Button { enabled: true, interactable: false, IsDestroyed: false })
            {
                s = s with { Disabled = true };
                continue;
            }
            if (components[i] is not CanvasGroup { enabled: true, IsDestroyed: false } g) continue;
            s = new GroupState(s.Alpha * g.alpha, s.Interactable && g.interactable, s.BlocksRaycasts && g.blocksRaycasts, s.Disabled);
        }
        return s;
    }

    /// <summary><paramref name="tint"/> with the groups' alpha, in the disabled look when a button above is disabled.</summary>
    public Color Tint(Color tint)
    {
        Color faded = tint.WithAlpha(tint.a * Alpha);
        return Disabled ? Button.DisabledLook(faded) : faded;
    }

    /// <summary>The groups on the object and all its ancestors.</summary>
    public static GroupState Of(GameObject go) => Above(go).With(go);

    /// <summary>The groups on the object's ancestors only.</summary>
    public static GroupState Above(GameObject go)
    {
        Transform? parent = go.transform.parent;
        return parent is null ? None : Of(parent.gameObject);
    }
}
