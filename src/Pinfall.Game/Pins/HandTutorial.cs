using System.Numerics;
using Pinfall.Engine.Timing;
using Pinfall.Engine.Tweening;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Pins;

/// <summary>
/// The hand of a tutorial level: it grows at <see cref="pos1"/>, glides to <see cref="pos2"/> and
/// shrinks, once every 2 s, until the pin that it teaches has gone. The hint <see cref="sugget"/>
/// shows whenever no popup covers the level.
/// </summary>
public sealed class HandTutorial : Behaviour
{
    private const float GrowTime = 0.5f;
    private const float GlideTime = 1f;
    private const float ShrinkTime = 0.5f;

    /// <summary>The hand picture, moved and scaled by the loop.</summary>
    public GameObject? hand;

    /// <summary>Where each stroke starts (only the marker's world position counts).</summary>
    public GameObject? pos1;

    /// <summary>Where each stroke ends.</summary>
    public GameObject? pos2;

    /// <summary>The hint beside the hand.</summary>
    public GameObject? sugget;

    /// <summary>The tutorial was hidden: the loop ends at its next turn.</summary>
    public bool isStopLoop;

    /// <summary>The hand's full local scale.</summary>
    public readonly Vector3 currScale = new(0.2f, 0.2f, 1f);

    // The stroke is played frame by frame rather than by tweens, so the endless loop allocates nothing.
    [NotCopied] private double strokeTime;
    [NotCopied] private bool stroking;
    [NotCopied] private Vector2 glideFrom;
    [NotCopied] private Vector2 glideTo;
    [NotCopied] private bool gliding;

    private const float StrokeTime = GrowTime + GlideTime + ShrinkTime;

    protected override void Start() => MoveTutorial();

    protected override void Update()
    {
        if (sugget != null)
        {
            bool popup = LevelManager.instance?.isPopup == true;
            if (sugget.activeSelf == popup) sugget.SetActive(!popup);
        }
        if (!stroking || hand == null || pos1 == null || pos2 == null) return;
        strokeTime += Time.deltaTime;
        if (strokeTime >= StrokeTime - 1e-6)
        {
            if (isStopLoop)
            {
                Show(StrokeTime);
                stroking = false;
                return;
            }
            MoveTutorial();
            return;
        }
        Show(strokeTime);
    }

    /// <summary>One stroke of the hand, from its start; the next starts when this one has shrunk away.</summary>
    public void MoveTutorial()
    {
        if (hand == null || pos1 == null || pos2 == null) return;
        strokeTime = 0;
        stroking = true;
        gliding = false;
        hand.transform.position = pos1.transform.position;
        hand.transform.localScale = Vector2.Zero;
    }

    /// <summary>The hand <paramref name="time"/> seconds into its stroke: growing, gliding, then shrinking, each eased out.</summary>
    private void Show(double time)
    {
        Transform picture = hand!.transform;
        Vector2 fullScale = new(currScale.X, currScale.Y);
        float t = (float)time;
        if (t < GrowTime)
        {
            picture.localScale = fullScale * Eased(t / GrowTime);
            return;
        }
        if (!gliding)
        {
            // The glide heads for where the end marker stands when it begins.
            gliding = true;
            glideFrom = picture.position;
            glideTo = pos2!.transform.position;
        }
        if (t < GrowTime + GlideTime)
        {
            picture.localScale = fullScale;
            picture.position = Vector2.Lerp(glideFrom, glideTo, Eased((t - GrowTime) / GlideTime));
            return;
        }
        picture.position = glideTo;
        picture.localScale = fullScale * (1f - Eased(Math.Min((t - GrowTime - GlideTime) / ShrinkTime, 1f)));
    }

    private static float Eased(float progress) => EaseFunctions.Evaluate(Ease.OutQuad, progress);

    /// <summary>Ends the tutorial: the hand goes for good, the hint stays with the popups' rule.</summary>
    public void HideTutorial()
    {
        isStopLoop = true;
        if (hand != null) hand.SetActive(false);
    }
}
