using Pinfall.Engine.Animation;
using Pinfall.Engine.Input;

namespace Pinfall.Game.Ui;

/// <summary>
/// Drives a menu button's animator from the button's life and the pointer: a button may pop in when it is
/// shown and idle in a looping pulse, and every one squashes when pressed and springs back on release.
/// What a press does is the button's own business. The behaviour receives the pointer's presses itself,
/// through the image its button already has.
/// </summary>
public sealed class AnimButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>Fired on press.</summary>
    public const string str_animbuttonClick = "click";

    /// <summary>Fired on release by a plain button.</summary>
    public const string str_animbuttonRelease = "release";

    /// <summary>Fired on release by a looping button.</summary>
    public const string str_animbuttonReleaseLoop = "releaseloop";

    /// <summary>Starts the idle loop; also the name of the looping state.</summary>
    public const string str_animbuttonLoop = "loop";

    /// <summary>Starts the pop-in; also the name of its state.</summary>
    public const string str_animbuttonAppear = "appear";

    [NotCopied] public Animator? buttonAnim;

    /// <summary>The button idles in its looping animation.</summary>
    public bool isloopButton;

    /// <summary>The button pops in each time it is shown.</summary>
    public bool isappear;

    protected override void Awake() => buttonAnim = GetComponent<Animator>();

    protected override void OnEnable()
    {
        if (buttonAnim == null) return;
        if (isloopButton && !buttonAnim.IsInState(str_animbuttonLoop)) buttonAnim.SetTrigger(str_animbuttonLoop);
        if (isappear && !buttonAnim.IsInState(str_animbuttonAppear))
        {
            buttonAnim.ResetTrigger(str_animbuttonLoop);
            buttonAnim.SetTrigger(str_animbuttonAppear);
        }
    }

    protected override void Start()
    {
        if (buttonAnim == null || !isloopButton) return;
        if (!isappear)
        {
            buttonAnim.SetTrigger(str_animbuttonLoop);
            return;
        }
        buttonAnim.ResetTrigger(str_animbuttonLoop);
        buttonAnim.SetTrigger(str_animbuttonAppear);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        if (buttonAnim == null) return;
        buttonAnim.SetTrigger(str_animbuttonClick);
        if (isloopButton) buttonAnim.ResetTrigger(str_animbuttonLoop);
        buttonAnim.ResetTrigger(str_animbuttonRelease);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData)
    {
        if (buttonAnim == null) return;
        buttonAnim.ResetTrigger(str_animbuttonClick);
        buttonAnim.SetTrigger(isloopButton ? str_animbuttonReleaseLoop : str_animbuttonRelease);
    }
}
