using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Content.Components;

/// <summary>Holds every kind of reference a template can write.</summary>
public sealed class Latch : Behaviour
{
    public float strength;
    public GameObject? owner;
    public Transform? pivot;
    public Lever? lever;
    public Lever[]? levers;
    public List<Transform>? stops;
}
