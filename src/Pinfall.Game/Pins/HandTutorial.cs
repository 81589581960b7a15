using System.Numerics;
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

    protected override void Start() => MoveTutorial();

    protected override void Update()
    {
        if (sugget == null) return;
        bool popup = LevelManager.instance?.isPopup == true;
        if (sugget.activeSelf == popup) sugget.SetActive(!popup);
    }

    /// <summary>One stroke of the hand; the next starts when this one has shrunk away.</summary>
    public void MoveTutorial()
    {
        if (hand == null || pos1 == null || pos2 == null) return;
        Transform picture = hand.transform;
        Vector2 fullScale = new(currScale.X, currScale.Y);
        picture.position = pos1.transform.position;
        picture.localScale = Vector2.Zero;
        picture.TweenScale(fullScale, GrowTime).OnComplete(() =>
            picture.TweenMove(pos2.transform.position, GlideTime).OnComplete(() =>
                picture.TweenScale(Vector2.Zero, ShrinkTime).OnComplete(() =>
                {
                    if (!isStopLoop) MoveTutorial();
                })));
    }

    /// <summary>Ends the tutorial: the hand goes for good, the hint stays with the popups' rule.</summary>
    public void HideTutorial()
    {
        isStopLoop = true;
        if (hand != null) hand.SetActive(false);
    }
}
