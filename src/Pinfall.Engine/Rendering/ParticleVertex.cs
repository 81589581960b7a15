using System.Numerics;

namespace Pinfall.Engine.Rendering;

/// <summary>One live particle as drawn: its world position, its size (diameter or side) and colour.</summary>
public readonly record struct ParticleVertex(Vector2 Position, float Size, Color Color);
