using System.Globalization;
using Pinfall.Engine.Timing;
using Pinfall.Game.Flow;
using Pinfall.Game.Platform;

namespace Pinfall.Game.Services;

/// <summary>
/// The four published values, fetched once a run from the remote settings service: the newest
/// version of the game, a second accepted version, the princess skin's price and a won level's base
/// reward. Until they arrive (and wherever one is empty or 0) the properties give this build's
/// version, <see cref="GameConstants.PRICE_GIRL_SKIN"/> and <see cref="GameConstants.BASE_COIN_EARN"/>.
/// <see cref="ready"/> tells the game controller that the values have been read.
/// </summary>
public sealed class RemoteConfig : Behaviour
{
    public const string KEY_UPDATE_VERSION = "version_android";
    public const string KEY_NEW_VERSION = "version_android_new";
    public const string KEY_PRICE_GIRL_SKIN = "price_girl_skin";
    public const string KEY_BASE_EARN_GOLD = "base_earn_gold";

    // One per world: each world runs on its own thread, so the level checker can play many at once.
    [ThreadStatic]
    public static RemoteConfig? instance;

    // The subscribers of this thread's world; they go with the instance, so none outlives its world.
    [ThreadStatic]
    private static Action? readyHandlers;

    /// <summary>Raised on the main thread once the fetched values have been read.</summary>
    public static event Action ready
    {
        add => readyHandlers += value;
        remove => readyHandlers -= value;
    }

    public string? newVersion;

    public string? updateVersion;

    public int priceGirlSkin;

    public int baseEarnGold;

    /// <summary>The newest published version, or this build's when none is published.</summary>
    public string NewVersion => string.IsNullOrEmpty(newVersion) ? RunningVersion : newVersion;

    /// <summary>The other accepted version, or this build's when none is published.</summary>
    public string UpdateVersion => string.IsNullOrEmpty(updateVersion) ? RunningVersion : updateVersion;

    /// <summary>The princess skin's price in coins; a remote 0 means not configured.</summary>
    public int PriceGirlSkin => priceGirlSkin == 0 ? GameConstants.PRICE_GIRL_SKIN : priceGirlSkin;

    /// <summary>The coins a won level pays before any multiplier; a remote 0 means not configured.</summary>
    public int BaseEarnGold => baseEarnGold == 0 ? GameConstants.BASE_COIN_EARN : baseEarnGold;

    private string RunningVersion => GameServices.AppInfo(gameObject.World).Version;

    private IRemoteConfigService Service => GameServices.RemoteConfig(gameObject.World);

    protected override void Start()
    {
        if (instance != null) return;
        instance = this;
        DontDestroyOnLoad(gameObject);
        FetchDataAsync();
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        readyHandlers = null;
    }

    /// <summary>
    /// Starts a fresh fetch; whatever its outcome, <see cref="FetchComplete"/> runs on the main thread
    /// at the start of a frame after it has ended. The returned task ends when the continuation is posted.
    /// </summary>
    public Task FetchDataAsync()
    {
        MainThreadDispatcher dispatcher = gameObject.World.Dispatcher;
        Task fetch;
        try
        {
            fetch = Service.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A service that fails before its task exists fails the fetch like any other.
            fetch = Task.FromException(e);
        }
        return fetch.ContinueWith(
            done => dispatcher.Post(() =>
            {
                // The world may have ended, or this object gone, while the fetch ran.
                if (!IsDestroyed) FetchComplete(done);
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    /// <summary>
    /// Reads the fetched values. A price or reward that is not a whole number stops the reading there:
    /// what came after keeps its earlier value and <see cref="ready"/> is not raised this run.
    /// </summary>
    public void FetchComplete(Task task)
    {
        // The outcome changes nothing: a failed fetch leaves the values the service already had. It is
        // read only so that a failure is not reported again when the task is collected.
        _ = task.Exception;
        IRemoteConfigService service = Service;
        service.ActivateFetched();
        updateVersion = service.GetValue(KEY_UPDATE_VERSION);
        newVersion = service.GetValue(KEY_NEW_VERSION);
        if (!TryParseWhole(service.GetValue(KEY_PRICE_GIRL_SKIN), out int price)) return;
        priceGirlSkin = price;
        if (!TryParseWhole(service.GetValue(KEY_BASE_EARN_GOLD), out int reward)) return;
        baseEarnGold = reward;
        readyHandlers?.Invoke();
    }

    /// <summary>A decimal whole number with an optional sign and white space around it.</summary>
    private static bool TryParseWhole(string? text, out int value)
    {
        const NumberStyles whole = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign;
        return int.TryParse(text, whole, CultureInfo.InvariantCulture, out value);
    }
}
