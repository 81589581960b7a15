using Pinfall.Engine.Physics;
using Pinfall.Game.Services;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Hazards;

/// <summary>
/// One segment of a rope. Cutting it lets go of its hinge and hides it together with every segment after
/// it under the same rope, so whatever hung from the lower part falls; the segments above stay hanging.
/// </summary>
public sealed class CutRope : Behaviour
{
    /// <summary>Cuts the rope at this segment; called by a drawn line while it crosses the segment.</summary>
    public void CutTheRope()
    {
        HingeJoint2D? hinge = GetComponent<HingeJoint2D>();
        if (hinge != null) hinge.enabled = false;

        Transform? rope = transform.parent;
        if (rope != null)
        {
            // The hierarchy's order is the rope's order from its anchor down; hiding starts at the first
            // segment of this one's name.
            bool hiding = false;
            foreach (CutRope piece in rope.gameObject.GetComponentsInChildren<CutRope>())
            {
                if (piece.gameObject.name == gameObject.name) hiding = true;
                if (hiding) piece.gameObject.SetActive(false);
            }
        }
        else
        {
            gameObject.SetActive(false);
        }
        SoundManager.instance?.PlaySound(SoundName.cut_rope, false);
    }
}
