using Pinfall.Engine.Fluids;
using Pinfall.Engine.Mathematics;

namespace Pinfall.Game.Fluids;

/// <summary>
/// Makes a pool of fluid pulse: every frame its fill alpha moves 0.01 and turns back at the first frame
/// that reaches 1 or 0. The step is per frame, so at 60 frames a second a swing from 0 to 1 takes about
/// 1.7 s. The alpha is written as it comes, a hair past 0 or 1 on a turning frame.
/// </summary>
public sealed class FillPulse : Behaviour
{
    /// <summary>Alpha change per frame.</summary>
    public const float Step = 0.01f;

    /// <summary>The pool whose fill colour pulses.</summary>
    public FluidSpawner? WSpawner;

    /// <summary>Working copy of the pool's fill colour.</summary>
    public Color color;

    /// <summary>Which way the alpha goes: +1 up, −1 down.</summary>
    public int wise = 1;

    protected override void Update()
    {
        if (WSpawner == null) return;
        color = WSpawner.fillColor;
        color = color with { a = color.a + wise * Step };
        if (color.a is >= 1f or <= 0f) wise = -wise;
        WSpawner.fillColor = color;
    }
}
