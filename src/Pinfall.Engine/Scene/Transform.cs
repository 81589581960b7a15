using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pinfall.Engine.Scene;

/// <summary>
/// Placement of a game object: local position, z rotation in degrees and scale relative to the
/// parent, and the ordered list of children. World values go through the parent chain; the world
/// matrix is cached and recomputed only after something above it moved.
/// </summary>
public sealed class Transform : Component
{
    private Vector2 localPos;
    private float localRot;
    private Vector2 localScl = Vector2.One;
    private Transform? parentTransform;
    private readonly List<Transform> children = new();

    private Matrix3x2 worldMatrix = Matrix3x2.Identity;
    private bool worldDirty = true;

    /// <summary>Set whenever the world placement changes by code; the physics clears it after syncing a body.</summary>
    internal bool movedByCode = true;

    internal Transform() { }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Children in order; do not keep the list, it changes as children come and go.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector2 localPosition
    {
        get => localPos;
        set { localPos = value; MarkMoved(); }
    }

    /// <summary>Local z rotation in degrees, in [0, 360).</summary>
    public float localRotation
    {
        get => Mathf.NormalizeAngle(localRot);
        set { localRot = value; MarkMoved(); }
    }

    public Vector2 localScale
    {
        get => localScl;
        set { localScl = value; MarkMoved(); }
    }

    public Vector2 position
    {
        get => WorldMatrix.Translation;
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    /// <summary>World z rotation in degrees, in [0, 360): the sum of the rotations up the chain.</summary>
    public float rotation
    {
        get => Mathf.NormalizeAngle(RawWorldRotation);
        set => localRotation = parentTransform is null ? value : value - parentTransform.RawWorldRotation;
    }

    /// <summary>Product of the scales up the chain (exact without rotated non-uniform parents).</summary>
    public Vector2 lossyScale
    {
        get
        {
            Vector2 s = localScl;
            for (Transform? p = parentTransform; p is not null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    private float RawWorldRotation
    {
        get
        {
            float r = localRot;
            for (Transform? p = parentTransform; p is not null; p = p.parentTransform) r += p.localRot;
            return r;
        }
    }

    /// <summary>The object's own +x axis in world, unit length.</summary>
    public Vector2 right => TransformDirection(Vector2.UnitX);

    /// <summary>The object's own −x axis in world, unit length.</summary>
    public Vector2 left => -right;

    /// <summary>The object's own +y axis in world, unit length.</summary>
    public Vector2 up => TransformDirection(Vector2.UnitY);

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(localScl) * Matrix3x2.CreateRotation(localRot * Mathf.Deg2Rad)
        * Matrix3x2.CreateTranslation(localPos);

    public Matrix3x2 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                worldMatrix = parentTransform is null ? LocalMatrix : LocalMatrix * parentTransform.WorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out Matrix3x2 inverse);
        return Vector2.Transform(world, inverse);
    }

    /// <summary>A local direction turned into world space by rotation alone (scale and position ignored).</summary>
    public Vector2 TransformDirection(Vector2 local) => VectorMath.Rotate(local, RawWorldRotation);

    public Vector2 InverseTransformDirection(Vector2 world) => VectorMath.Rotate(world, -RawWorldRotation);

    /// <summary>Sets world position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector2 worldPosition, float worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void Translate(Vector2 worldDelta) => position += worldDelta;

    public void Rotate(float degrees) => localRotation = localRot + degrees;

    /// <summary>
    /// Finds a descendant by name or by a path of names ("Hand/Picture"); direct children are searched
    /// in order at each step. Returns null when nothing matches.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                current = current.parentTransform ?? current;
                continue;
            }
            Transform? next = null;
            foreach (Transform child in current.children)
            {
                if (child.gameObject.name == part) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? gameObject.World.RootIndex(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null) return;
        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the object keeps its world placement; without it, its local
    /// values are kept and it moves with the new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant '{newParent.name}'.");

        Vector2 worldPos = default, worldScale = default;
        float worldRot = 0f;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = RawWorldRotation;
            worldScale = lossyScale;
        }

        Transform? oldParent = parentTransform;
        oldParent?.children.Remove(this);
        parentTransform = newParent;
        newParent?.children.Add(this);

        if (worldPositionStays)
        {
            Vector2 parentScale = newParent?.lossyScale ?? Vector2.One;
            localScl = new Vector2(SafeDivide(worldScale.X, parentScale.X), SafeDivide(worldScale.Y, parentScale.Y));
            localRot = newParent is null ? worldRot : worldRot - newParent.RawWorldRotation;
            MarkMoved();
            localPos = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
        }
        MarkMoved();
        gameObject.OnParentChanged(oldParent);
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private void MarkMoved() => MarkMovedRecursive();

    private void MarkMovedRecursive()
    {
        worldDirty = true;
        movedByCode = true;
        foreach (Transform child in children) child.MarkMovedRecursive();
    }

    /// <summary>Places the object from its physics body without flagging it as moved by code.</summary>
    internal void SetWorldFromPhysics(Vector2 worldPosition, float worldRotation)
    {
        if (parentTransform is null)
        {
            localPos = worldPosition;
            localRot = worldRotation;
        }
        else
        {
            localRot = worldRotation - parentTransform.RawWorldRotation;
            localPos = parentTransform.InverseTransformPoint(worldPosition);
        }
        foreach (Transform child in children) child.MarkMovedRecursive();
        worldDirty = true;
    }

    /// <summary>Places the object's origin from the physics, keeping its turn, without flagging it as moved by code.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void SetPositionFromPhysics(Vector2 worldPosition)
    {
        localPos = parentTransform is null ? worldPosition : parentTransform.InverseTransformPoint(worldPosition);
        foreach (Transform child in children) child.MarkMovedRecursive();
        worldDirty = true;
    }

    /// <summary>Sets the local position from the physics, keeping its turn, without flagging it as moved by code.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void SetLocalPositionFromPhysics(Vector2 local)
    {
        localPos = local;
        foreach (Transform child in children) child.MarkMovedRecursive();
        worldDirty = true;
    }

    internal void RemoveChildForDestroy(Transform child) => children.Remove(child);

    internal void AddChildForBuild(Transform child)
    {
        child.parentTransform = this;
        children.Add(child);
        child.MarkMovedRecursive();
    }

    internal void CopyLocalFrom(Transform other)
    {
        localPos = other.localPos;
        localRot = other.localRot;
        localScl = other.localScl;
        MarkMovedRecursive();
    }
}
