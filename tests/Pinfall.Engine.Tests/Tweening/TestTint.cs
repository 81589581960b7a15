using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Tweening;

/// <summary>A tinted component standing in for a sprite.</summary>
internal sealed class TestTint : Component, IColored
{
    public Color color { get; set; } = Color.White;
}
