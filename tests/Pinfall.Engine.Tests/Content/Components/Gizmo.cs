/*
 * Gives template loading a target field for each kind of value, from plain numbers to assets and
 * nested types.
 */
using System.Numerics;
using Pinfall.Engine.Audio;
using Pinfall.Engine.Content;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Content.Components;

/// <summary>Holds one field of every kind a template can set.</summary>
public sealed class Gizmo : Behaviour
{
    public bool flag;
    public int count;
    public long big;
    public float speed;
    public double precise;
    public string? label;
    public GizmoMode mode;
    public Vector2 offset;
    public Vector2 anchor;
    public Color tint;
    public Color glow;
    public float? limit;
    public int[]? steps;
    public List<string>? names;
    public List<Vector2>? path;
    public GizmoSettings? settings;
    public GizmoRange range;
    public GizmoRange[]? ranges;
    public Template? spawn;
    public AudioClip? sound;
    /// <summary>
    /// Templates cannot set a dictionary; naming this field makes the load fail.
    /// </summary>
    public Dictionary<string, int>? table;

    /// <summary>
    /// The default of -1 tells an untouched field from one set to 0.
    /// </summary>
    [SerializeField] private int secret = -1;
    private int level;

    public int Secret => secret;

    /// <summary>
    /// The attribute goes on the backing field, as the setter is private.
    /// </summary>
    [field: SerializeField] public string? Title { get; private set; }

    /// <summary>Clamped by its setter, so a test can tell the setter ran.</summary>
    public int Level
    {
        get => level;
        set => level = Math.Clamp(value, 0, 9);
    }
}
