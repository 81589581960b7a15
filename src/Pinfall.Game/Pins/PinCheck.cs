using System.Numerics;
using Pinfall.Engine.Animation;
using Pinfall.Engine.Physics;
using Pinfall.Engine.Timing;
using Pinfall.Engine.Tweening;
using Pinfall.Game.Flow;
using Pinfall.Game.Services;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Pins;

/// <summary>
/// The head of a pulled pin, on the pin group's "LockCheck". It slides the head and the bar out along
/// the pin's −x axis, 0.2 units a call, until 2 s have passed and the pin is gone; if the head touches
/// another pin's bar on the way, it springs back to its place and the pin can be pulled again.
/// </summary>
public sealed class PinCheck : Behaviour
{
    private const float StepInterval = 0.01f;
    private const float SlideOutTime = 2f;
    private const float StepsPerUnit = 5f;
    private const float ReturnTime = 0.5f;
    private const string Shake = "Shake";
    private const string NormalPin = "NormalPin";

    public Pin? pin;

    /// <summary>The head's world position at first activation: where a blocked pin returns to.</summary>
    private Vector3 currPos;

    public Animator? anim;

    /// <summary>The pin's bar, the sibling "Line".</summary>
    public GameObject? line;

    /// <summary>The tutorial hand this pin teaches, in tutorial levels.</summary>
    public HandTutorial? tutorial;

    /// <summary>The head's −x direction in world coordinates, taken at first activation.</summary>
    private Vector3 forward;

    /// <summary>A blocked pin is on its way back.</summary>
    public bool isLock;

    /// <summary>A pull-out began and no block has answered it yet.</summary>
    public bool isMove;

    /// <summary>Frame time summed over the steps of the current pull-out.</summary>
    private double timeOutMove;

    protected override void Start()
    {
        Transform? group = transform.parent;
        pin = group?.Find(PinParts.Handle)?.gameObject.GetComponent<Pin>();
        line = group?.Find(PinParts.Bar)?.gameObject;
        Vector2 left = transform.left;
        forward = new Vector3(left.X, left.Y, 0f);
        anim = GetComponent<Animator>();
        Vector2 here = transform.position;
        currPos = new Vector3(here.X, here.Y, 0f);
    }

    /// <summary>Starts the slide-out, unless a blocked return is under way.</summary>
    public void MovePin()
    {
        isMove = true;
        anim?.Play(NormalPin);
        if (isLock) return;
        CancelInvoke(MovePinOut);
        InvokeRepeating(MovePinOut, 0f, StepInterval);
    }

    public void ShakePin() => anim?.SetTrigger(Shake);

    /// <summary>One step of the slide-out; the step that reaches the time limit hides the pin for good.</summary>
    public void MovePinOut()
    {
        timeOutMove += Time.deltaTimeAsDouble;
        if (new Elapsed(timeOutMove).AtLeast(SlideOutTime))
        {
            timeOutMove = 0;
            CancelInvoke(MovePinOut);
            Transform? group = transform.parent;
            if (group != null)
            {
                // A copy: hiding objects while walking the live child list would be fragile.
                foreach (Transform child in group.Children.ToArray())
                {
                    if (child.gameObject.name == PinParts.Hinge) continue;
                    child.gameObject.SetActive(false);
                    tutorial?.HideTutorial();
                }
            }
        }
        Vector2 step = new Vector2(forward.X, forward.Y) / StepsPerUnit;
        transform.position += step;
        if (line != null) line.transform.position += step;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        Transform? otherGroup = other.transform.parent;
        if (otherGroup == null || otherGroup == transform.parent) return;
        if (other.tag != GameConstants.LOCK_TAG || other.name != GameConstants.LINE_NAME) return;

        CancelInvoke(MovePinOut);
        timeOutMove = 0;
        isLock = true;
        transform.TweenMove(new Vector2(currPos.X, currPos.Y), ReturnTime).OnComplete(EndReturn);
        if (line != null) line.transform.localPosition = Vector2.Zero;
        SoundManager.instance?.PlaySound(SoundName.pin_block, false);
    }

    private void EndReturn()
    {
        isLock = false;
        pin?.ResetPin();
        if (!isMove) return;
        anim?.SetTrigger(Shake);
        isMove = false;
    }
}
