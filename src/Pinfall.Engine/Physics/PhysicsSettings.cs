using System.Numerics;

namespace Pinfall.Engine.Physics;

/// <summary>
/// The world's physics settings, read from <c>physics.json</c> in the content folder: gravity, layer
/// names, which layers pass through each other, and whether queries see triggers.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>The settings file's name in the content folder.</summary>
    public const string FileName = "physics.json";

    private readonly string?[] layerNames = new string?[32];
    private readonly int[] collisionMasks = new int[32];

    public PhysicsSettings()
    {
        Array.Fill(collisionMasks, -1);
    }

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Raycasts and overlap tests report trigger colliders too.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>A ray starting inside a collider reports it at distance 0.</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>The name the file gives a layer, or null when it names none.</summary>
    public string? LayerName(int layer) => layerNames[layer];

    internal void SetLayerName(int layer, string name) => layerNames[layer] = name;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a bit mask.</summary>
    public int CollisionMask(int layer) => collisionMasks[layer];

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public void SetIgnored(int layerA, int layerB, bool ignore)
    {
        if (ignore)
        {
            collisionMasks[layerA] &= ~(1 << layerB);
            collisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            collisionMasks[layerA] |= 1 << layerB;
            collisionMasks[layerB] |= 1 << layerA;
        }
    }

    /// <summary>Reads the settings file; a missing file gives the defaults.</summary>
    public static PhysicsSettings Load(string file) => File.Exists(file) ? PhysicsSettingsReader.Read(file) : new PhysicsSettings();
}
