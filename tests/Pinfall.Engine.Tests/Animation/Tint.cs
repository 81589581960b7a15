using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Rendering;
using Pinfall.Engine.Scene;

namespace Pinfall.Engine.Tests.Animation;

/// <summary>The smallest coloured thing an animation can fade.</summary>
internal sealed class Tint : Component, IColored
{
    public Color color { get; set; } = Color.White;
}
