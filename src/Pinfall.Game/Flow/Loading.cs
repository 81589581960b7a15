using Pinfall.Engine.UI;

namespace Pinfall.Game.Flow;

/// <summary>
/// The loading screen's bar. Half a second after <see cref="InitLoading"/> it fills by a fixed step a
/// frame, so it always takes the same number of frames; the frame after it is full, the callback runs once.
/// </summary>
public sealed class Loading : Behaviour
{
    private const float StartDelay = 0.5f;
    private const float StepPerFrame = 0.008f;

    public Slider? slideLoading;

    /// <summary>The bar is full and the callback has run.</summary>
    public bool isLoaded;

    /// <summary>The bar may fill.</summary>
    public bool unlock;

    public float valProgress;

    public Action? callbackDone;

    public void InitLoading(Action callback)
    {
        callbackDone = callback;
        Invoke(DelayStartLoading, StartDelay);
    }

    public void DelayStartLoading() => unlock = true;

    protected override void Update()
    {
        if (!unlock || isLoaded) return;
        if (valProgress < 1f)
        {
            valProgress += StepPerFrame;
        }
        else
        {
            valProgress = 1f;
            isLoaded = true;
            callbackDone?.Invoke();
        }
        if (slideLoading != null) slideLoading.value = valProgress;
    }
}
