using System.Numerics;

namespace Pinfall.Engine.Input;

/// <summary>A UI pointer event: where it happened and what the press landed on.</summary>
public sealed record PointerEventData(Vector2 ScreenPosition, Vector2 WorldPosition, GameObject PressTarget);
