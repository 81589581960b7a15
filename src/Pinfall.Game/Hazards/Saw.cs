namespace Pinfall.Game.Hazards;

/// <summary>
/// A saw blade that keeps turning clockwise, 5 degrees a frame whatever the frame rate. What it does to
/// characters follows from its template's tag.
/// </summary>
public sealed class Saw : Behaviour
{
    /// <summary>The turn of one frame, in degrees about the blade's own axis (negative: clockwise).</summary>
    public const float TURN_PER_FRAME = -5f;

    protected override void Update()
    {
        transform.localRotation += TURN_PER_FRAME;
    }
}
