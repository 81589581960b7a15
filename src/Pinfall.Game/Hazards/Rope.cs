using Pinfall.Engine.Content;

namespace Pinfall.Game.Hazards;

/// <summary>
/// How a rope was put together when its level was made: the segment pieces, how far each may bend, the
/// pull that snaps it, what its ends hang from and its segments in order. The rope in play is its segments
/// on their hinges (each with a <see cref="CutRope"/>); this record changes nothing while the level runs.
/// </summary>
public sealed class Rope : Behaviour
{
    /// <summary>The pieces the rope was built from, top segment first.</summary>
    public Template[] segmentTemplates = [];

    /// <summary>How far one segment may turn against the one above it, in degrees either way.</summary>
    public float bendLimit = 45f;

    /// <summary>The pull in newtons at which a hinge would snap; infinite for a rope that only a cut parts.</summary>
    public float breakForce = float.PositiveInfinity;

    /// <summary>What the rope's top end hangs from; none hangs it from the world.</summary>
    public GameObject? startAnchor;

    /// <summary>What hangs from the rope's lower end.</summary>
    public GameObject? endAnchor;

    /// <summary>The segments, top first.</summary>
    public GameObject[] nodes = [];
}
