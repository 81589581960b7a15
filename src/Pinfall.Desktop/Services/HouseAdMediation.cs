using Pinfall.Desktop.Launch;
using Pinfall.Engine.Scene;
using Pinfall.Game.Platform;
using Pinfall.Game.Ui;

namespace Pinfall.Desktop.Services;

/// <summary>
/// The desktop's ad network (<c>--ads</c>): with <see cref="AdsMode.House"/> its advertisements are the
/// game's own card (<see cref="HouseAd"/>) drawn in the window over the paused game, one at a time;
/// with <see cref="AdsMode.None"/> nothing is ever available; with <see cref="AdsMode.Fail"/> every show
/// ends at once, an interstitial closed and a rewarded video not watched. The serving network is
/// always <see cref="Advertiser"/>. Handlers run on the main thread: inside the show call, or from the
/// frame in which the player closes the card.
/// </summary>
public sealed class HouseAdMediation(AdsMode mode) : IAdMediation
{
    public const string Advertiser = "house";

    private GameWorld? world;
    private HouseAd? showing;

    public AdsMode Mode => mode;

    /// <summary>A card is up.</summary>
    public bool IsShowing => showing is not null && !showing.IsDestroyed;

    public bool IsInterstitialAvailable => Available;

    public bool IsRewardedVideoAvailable => Available;

    private bool Available => mode != AdsMode.None && !IsShowing;

    /// <summary>Called by the game on its main thread: the world it runs in is where cards are shown.</summary>
    public void Initialize() => world = GameWorld.Current;

    public void ShowInterstitial(Action<string> closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        if (mode == AdsMode.Fail)
        {
            closed(Advertiser);
            return;
        }
        Show(HouseAd.Kind.Interstitial, _ => closed(Advertiser));
    }

    public void ShowRewardedVideo(Action<bool, string> completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        if (mode == AdsMode.Fail)
        {
            completed(false, Advertiser);
            return;
        }
        Show(HouseAd.Kind.Rewarded, watched => completed(watched, Advertiser));
    }

    private void Show(HouseAd.Kind kind, Action<bool> ended)
    {
        if (!Available) throw new InvalidOperationException("no advertisement is available now");
        GameWorld target = world ?? GameWorld.Current ?? throw new InvalidOperationException("advertisements are shown from the game's main thread");
        showing = HouseAd.Show(target, kind, watched =>
        {
            showing = null;
            ended(watched);
        });
    }
}
