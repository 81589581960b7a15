using System.Collections;
using System.Globalization;
using System.Text;
using Pinfall.Engine.Content;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Storage;
using Pinfall.Engine.Timing;
using Pinfall.Engine.UI;
using Pinfall.Game.Fluids;
using Pinfall.Game.Platform;
using Pinfall.Game.Services;
using Pinfall.Game.Ui;
using static Pinfall.Game.Services.SoundManager;

namespace Pinfall.Game.Flow;

/// <summary>
/// The root of the game: the level catalogue, start-up (first run, loading screen, home screen), loading
/// and clearing levels, and the main panels. Its object is the parent of what is played: the
/// <see cref="Background"/> and the <see cref="Level"/> it created, and nothing else.
/// </summary>
public sealed class LevelManager : Behaviour
{
    private const float LevelSpawnDelay = 0.2f;
    private const float EndGameLock = 2f;
    private const float ReplayLock = 1f;
    private const float StorePageDelay = 0.5f;

    /// <summary>The start of a store page's web address; the package identifier follows.</summary>
    public const string StorePagePrefix = "https://play.google.com/store/apps/details?id=";

    /// <summary>The result popups <see cref="PanelSwitch"/> opens and closes.</summary>
    public enum PanelShow
    {
        End = 0,
        Reset = 1,
    }

    // One per world: each world runs on its own thread, so the level checker can play many at once.
    [ThreadStatic]
    public static LevelManager? instance;

    public Loading? loading;

    /// <summary>Names of the level templates in "Levels", each followed by ",".</summary>
    public string levelNames = "";

    /// <summary>The catalogue split into names; the index is the level index.</summary>
    public string[] levels = [];

    /// <summary>Background templates, one picked at random for every level.</summary>
    public Template[] spritesBG = [];

    /// <summary>The in-game panel: level caption and in-game buttons.</summary>
    public GameObject? panelLevel;

    /// <summary>The level-complete popup.</summary>
    public GameObject? panelEnd;

    /// <summary>The level-lost popup.</summary>
    public GameObject? panelReset;

    /// <summary>The home screen.</summary>
    public GameObject? panelStart;

    /// <summary>Shown once every level has been completed.</summary>
    public GameObject? panelEndLevel;

    public GameObject? panelReviews;

    public GameObject? panelLevels;

    public GameObject? groupUpdateGame;

    public Button? skipButton;

    public Button? skipEndButton;

    public Text? txtLevel;

    /// <summary>When not -1, the play button first makes this the level to play and the highest reached.</summary>
    public int setLevel = -1;

    /// <summary>A popup covers the level: pins ignore the pointer.</summary>
    public bool isPopup;

    /// <summary>The highest reached level index, as read at the last level load.</summary>
    public int currLevel;

    /// <summary>Game time of the last counted win (of start-up before the first).</summary>
    public double timeLockEndGame;

    /// <summary>Game time of the last replay.</summary>
    public double timeReplay;

    [NotCopied] private GameObject? background;

    [NotCopied] private GameObject? level;

    /// <summary>The level's spawn, pending in the 0.2 s after the background appears.</summary>
    [NotCopied] private Coroutine? spawning;

    /// <summary>
    /// The move to another screen (next, replay, home) that waits for its interstitial to close, or null:
    /// while one waits, the others are refused, so one press makes one move.
    /// </summary>
    [NotCopied] private object? navigation;

    /// <summary>Counts the level loads: an answer that comes late can tell whether its play is still on.</summary>
    [NotCopied] private int play;

    /// <summary>This play's win has been counted and its popup is up, waiting for Next.</summary>
    [NotCopied] private bool won;

    /// <summary>The frame in which the level was last cleared; -1 before the first clear.</summary>
    [NotCopied] private long clearedInFrame = -1;

    /// <summary>The background of the level being played, while one is loaded.</summary>
    public GameObject? Background => background;

    /// <summary>The level being played, once it has appeared.</summary>
    public GameObject? Level => level;

    private IKeyValueStore Store => gameObject.World.Store;

    /// <summary>
    /// The index of the level a load plays: the picked one, never past the reached one. Once the last level
    /// is won it lies past the catalogue, until the player picks an earlier level from the list.
    /// </summary>
    private int LevelToPlay => Math.Min(Store.GetInt(GameConstants.PICK_LEVEL), currLevel);

    private IAnalytics Analytics => GameServices.Analytics(gameObject.World);

    protected override void Awake()
    {
        if (instance != null) return;
        instance = this;
        gameObject.World.TargetFrameRate = 60;
        LoadLevelName();
        skipButton?.onClick.AddListener(() => SkipLevel(true));
        skipEndButton?.onClick.AddListener(() => SkipLevel(false));
    }

    protected override void Update()
    {
        if (!ReferenceEquals(instance, this)) return;
        // A skip is paid with a video: with none to show, the skip buttons are drawn disabled.
        bool video = GameServices.Ads(gameObject.World).IsRewardedVideoAvailable;
        if (skipButton != null) skipButton.interactable = video;
        if (skipEndButton != null) skipEndButton.interactable = video;
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        int firstPlayer = Store.GetInt(GameConstants.FIRST_PLAYER);
        if (firstPlayer == 0)
        {
            Store.SetInt(GameConstants.FIRST_PLAYER, 1);
            Store.SetInt(GameConstants.LEVEL, 0);
            Show(panelStart, false);
        }
        if (loading != null)
        {
            Loading screen = loading;
            screen.InitLoading(() =>
            {
                screen.gameObject.SetActive(false);
                // The very first run goes straight into play; later runs stop at the home screen.
                if (firstPlayer != 0)
                {
                    Show(panelStart, true);
                }
                else
                {
                    // A start-level override (a test or a developer's launch option) holds on a first
                    // run too, which otherwise goes straight into the first level.
                    ApplyStartLevel();
                    InitLevel();
                }
            });
        }
        timeLockEndGame = Time.timeAsDouble;
        RemoteConfig.ready += OnRemoteConfigReady;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        RemoteConfig.ready -= OnRemoteConfigReady;
    }

    /// <summary>The published values have been read: the update prompt opens if this build is out of date.</summary>
    public void OnRemoteConfigReady()
    {
        if (RemoteConfig.instance is { } config) OfferUpdate(config.NewVersion, config.UpdateVersion);
    }

    public void LoadLevelName() => levels = levelNames.Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Authoring aid: rebuilds the catalogue from every template in "Levels" and prints it.</summary>
    public void GenerateLevelName()
    {
        var catalogue = new StringBuilder();
        foreach (Template level in Resources.LoadAll<Template>(GameConstants.LEVELS_FOLDER))
            catalogue.Append(System.IO.Path.GetFileName(level.Path)).Append(',');
        levelNames = catalogue.ToString();
        Console.WriteLine(levelNames);
    }

    /// <summary>The home screen's play button.</summary>
    public void StartGame()
    {
        ApplyStartLevel();
        currLevel = Store.GetInt(GameConstants.LEVEL);
        if (LevelToPlay >= levels.Length)
        {
            // Every level is done and none picked since: the player picks one to play again.
            ButtonLevels(true);
            SoundManager.instance?.PlaySound(SoundName.sfx_tap, false);
            return;
        }
        InitLevel();
        Show(panelStart, false);
        CoinManager.instance?.ShowHideCoin(true);
        SoundManager.instance?.PlaySound(SoundName.sfx_tap, false);
    }

    private void ApplyStartLevel()
    {
        if (setLevel == -1) return;
        Store.SetInt(GameConstants.PICK_LEVEL, setLevel);
        Store.SetInt(GameConstants.LEVEL, setLevel);
    }

    /// <summary>(Re)loads the current level: a new background at once, the level 0.2 s later; its lava and water meetings count from 0.</summary>
    public void InitLevel()
    {
        play++;
        won = false;
        LavaWaterMeeting.instance?.ResetTime();
        PanelSwitch(PanelShow.End, false);
        ClearObject();
        currLevel = Store.GetInt(GameConstants.LEVEL);
        if (LevelToPlay >= levels.Length)
        {
            Show(panelEndLevel, true);
            Home();
            return;
        }
        if (txtLevel != null) txtLevel.text = "Level " + (Store.GetInt(GameConstants.PICK_LEVEL) + 1);
        spawning = StartCoroutine(DelaySpawnMap());
        CoinManager.instance?.ShowHideCoin(true);
        SoundManager? sound = SoundManager.instance;
        if (sound != null && !sound.IsPlaying(SoundName.bgmusic_play)) sound.PlayMusic(SoundName.bgmusic_play);
        isPopup = false;
        sound?.MuteMusic(SoundName.bgmusic_play, false);
    }

    private IEnumerator DelaySpawnMap()
    {
        if (spritesBG.Length > 0) background = Create(spritesBG[GameRandom.Range(0, spritesBG.Length)], "a background");
        yield return Wait.Seconds(LevelSpawnDelay);
        // A replay of an earlier level plays "PickLevel"; a save that points past the reached level or
        // below the first one plays the nearest level that exists.
        int index = Math.Clamp(LevelToPlay, 0, levels.Length - 1);
        if (levels.Length == 0) yield break;
        Template? template = LoadLevel(levels[index]);
        if (template != null) level = Create(template, $"level '{levels[index]}'");
        spawning = null;
    }

    /// <summary>
    /// The level template, or null when the catalogue names a missing or broken file: then no level
    /// appears, the background and the caption stay, and the buttons (home, replay, skip, the list) work.
    /// </summary>
    private static Template? LoadLevel(string levelName)
    {
        try
        {
            Template? template = Resources.TryLoad<Template>(GameConstants.LEVELS_FOLDER + "/" + levelName);
            if (template == null) Log.Warning($"pinfall: level '{levelName}' cannot be played: there is no {GameConstants.LEVELS_FOLDER}/{levelName}.json");
            return template;
        }
        catch (ContentException e)
        {
            Log.Warning($"pinfall: level '{levelName}' cannot be played: {e.Message}");
            return null;
        }
    }

    /// <summary>An instance of <paramref name="template"/> under the controller, or null when its content refuses to be made.</summary>
    private GameObject? Create(Template template, string what)
    {
        try
        {
            return Instantiate(template, transform);
        }
        catch (ContentException e)
        {
            Log.Warning($"pinfall: {what} cannot be played: {template.Path}.json: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Destroys the background and the level at the end of this frame. A level still waiting to appear
    /// never does: leaving for the home screen, or loading again, within 0.2 s leaves no stray level behind.
    /// </summary>
    public void ClearObject()
    {
        clearedInFrame = Time.frameCount;
        if (spawning != null) StopCoroutine(spawning);
        spawning = null;
        if (background != null) Destroy(background);
        if (level != null) Destroy(level);
        background = null;
        level = null;
    }

    /// <summary>Opens or closes a result popup; the in-game panel takes the opposite state and home hides.</summary>
    public void PanelSwitch(PanelShow panel, bool isShow)
    {
        switch (panel)
        {
            case PanelShow.End:
                Show(panelEnd, isShow);
                Show(panelReset, false);
                break;
            case PanelShow.Reset:
                Show(panelEnd, false);
                Show(panelReset, isShow);
                break;
            default:
                return;
        }
        Show(panelLevel, !isShow);
        Show(panelStart, false);
    }

    /// <summary>
    /// The hero's end routine on a win: counts the win once and opens the level-complete popup. A win
    /// reported while the level is being cleared (its objects go at the end of the frame and still run
    /// until then) or before the next one is in is the end of a play the player has already left, and
    /// is ignored.
    /// </summary>
    public void EndGame()
    {
        if (ReportFromALeftPlay) return;
        // A second win inside two seconds (or a win right after start-up) is the same win.
        if (Time.Since(timeLockEndGame).Below(EndGameLock)) return;
        timeLockEndGame = Time.timeAsDouble;
        // The popup takes over from a move asked for before the win: when its interstitial closes,
        // nothing more happens, and the win's popup and reward stand.
        navigation = null;
        won = true;
        LevelUp();
        PanelSwitch(PanelShow.End, true);
        if (Store.GetInt(GameConstants.REVIEWS) == 0 && currLevel is 30 or 60 or 90) Show(panelReviews, true);
        isPopup = true;
        SoundManager.instance?.PlaySound(SoundName.win_game, false);
    }

    /// <summary>The hero's end routine on a loss: opens the level-lost popup; ignored, as a win is, while no level is played.</summary>
    public void LoseGame()
    {
        if (ReportFromALeftPlay) return;
        PanelSwitch(PanelShow.Reset, true);
        CoinManager.instance?.ShowHideCoin(false);
        isPopup = true;
        SoundManager.instance?.PlaySound(SoundName.lose_game, false);
    }

    /// <summary>Moves on one level; the reached level rises only when the newest level was played.</summary>
    public void LevelUp()
    {
        int picked = Store.GetInt(GameConstants.PICK_LEVEL);
        if (picked == currLevel) currLevel = picked + 1;
        Store.SetInt(GameConstants.PICK_LEVEL, picked + 1);
        Store.SetInt(GameConstants.LEVEL, currLevel);
    }

    /// <summary>
    /// The level-complete popup's next button: after the interstitial, the next level. It acts once per
    /// win: a second press, in the same frame or while the interstitial is up, does nothing.
    /// </summary>
    public void NextLevel()
    {
        if (!won || NavigationWaiting) return;
        AfterInterstitial(() =>
        {
            InitLevel();
            SoundManager.instance?.PlaySound(SoundName.sfx_tap, false);
            Analytics.LogEvent("level_complete_" + currLevel.ToString(CultureInfo.InvariantCulture));
        });
    }

    /// <summary>
    /// The replay buttons: after the interstitial, the level again, at most once a second. The lost
    /// popup's button passes true and the level's own button false; a replay is the same either way, and
    /// the flag is kept so that both buttons keep calling the one method they are bound to.
    /// </summary>
    public void Replay(bool isDefeat)
    {
        if (Time.Since(timeReplay).AtMost(ReplayLock) || NavigationWaiting) return;
        timeReplay = Time.timeAsDouble;
        AfterInterstitial(() =>
        {
            InitLevel();
            SoundManager.instance?.PlaySound(SoundName.sfx_tap, false);
            Analytics.LogEvent("refresh_level_" + currLevel.ToString(CultureInfo.InvariantCulture));
        });
    }

    /// <summary>
    /// The skip buttons (true in play, false on the lost popup): a rewarded video, and when it was watched
    /// to the end the level counts as won and the next one loads. Otherwise nothing changes, and the play
    /// music stays muted until the next level loads.
    /// </summary>
    public void SkipLevel(bool isInGame)
    {
        if (NavigationWaiting) return;
        SoundManager.instance?.MuteMusic(SoundName.bgmusic_play, true);
        // The level the skip is for, before an answer that comes at once may have counted it.
        int skipped = currLevel + 1;
        int skippedPlay = play;
        bool answered = false;
        if (AdManager.Ins is { } ads) ads.ShowReward(Watched);
        else Watched(false);
        Analytics.LogEvent("skip_level",
            AnalyticsParameter.Of("level", skipped),
            AnalyticsParameter.Of("position", isInGame ? "play_screen" : "popup_fail"));

        void Watched(bool completed)
        {
            // One answer per request; a video that ends after the play was won or left counts nothing.
            if (answered) return;
            answered = true;
            if (completed && play == skippedPlay && !won)
            {
                LevelUp();
                InitLevel();
            }
            SoundManager.instance?.PlaySound(SoundName.sfx_tap, false);
        }
    }

    /// <summary>A result popup's close button: home, with a second tap.</summary>
    public void CloseEndGame()
    {
        Home();
        SoundManager.instance?.PlaySound(SoundName.sfx_tap, false);
    }

    /// <summary>Leaves play for the home screen, after the interstitial; nothing while another move waits for its interstitial.</summary>
    public void Home()
    {
        if (NavigationWaiting) return;
        AfterInterstitial(() =>
        {
            // A won level left before its popup paid the reward still pays it.
            if (panelEnd != null && panelEnd.activeSelf) panelEnd.GetComponent<LevelCompletePopup>()?.PayBaseReward();
            won = false;
            ClearObject();
            // The result popups close too: they would otherwise stay on top of the home screen.
            Show(panelEnd, false);
            Show(panelReset, false);
            Show(panelStart, true);
            Show(panelLevel, false);
            CoinManager.instance?.ShowHideCoin(false);
        });
        SoundManager.instance?.PlaySound(SoundName.sfx_tap, false);
        Analytics.LogEvent("back_home", AnalyticsParameter.Of("level", currLevel));
    }

    /// <summary>The close button of the panel shown once every level is done.</summary>
    public void CloseEndLevel() => Show(panelEndLevel, false);

    /// <summary>The review prompt's close button.</summary>
    public void CloseReview() => Show(panelReviews, false);

    /// <summary>The review prompt's review button: never asked again, and the store page opens.</summary>
    public void ButtonReview()
    {
        Store.SetInt(GameConstants.REVIEWS, 1);
        Show(panelReviews, false);
        Analytics.LogEvent("button_review", AnalyticsParameter.Of("level", currLevel));
        StartCoroutine(DelayCallURL());
    }

    /// <summary>The update prompt's button: the store page opens and the prompt stays.</summary>
    public void ButtonUpdateNew()
    {
        Analytics.LogEvent("button_update", AnalyticsParameter.Of("level", currLevel));
        StartCoroutine(DelayCallURL());
    }

    /// <summary>Half a second after a store button, this application's store page.</summary>
    public IEnumerator DelayCallURL()
    {
        yield return Wait.Seconds(StorePageDelay);
        IAppInfo app = GameServices.AppInfo(gameObject.World);
        app.OpenUrl(StorePage(app.PackageIdentifier));
    }

    /// <summary>
    /// The store page of the application <paramref name="packageIdentifier"/>, as a web address: a desktop
    /// has no store application to take a store link, but every browser opens this.
    /// </summary>
    public static string StorePage(string packageIdentifier) => StorePagePrefix + Uri.EscapeDataString(packageIdentifier);

    /// <summary>
    /// What the published versions say of this one: the update prompt opens unless this build is the newest
    /// published version or the other one still accepted.
    /// </summary>
    public void OfferUpdate(string newVersion, string updateVersion)
    {
        string running = GameServices.AppInfo(gameObject.World).Version;
        if (string.Equals(running, newVersion, StringComparison.Ordinal)) return;
        if (!string.Equals(running, updateVersion, StringComparison.Ordinal)) Show(groupUpdateGame, true);
    }

    /// <summary>Opens (true) or closes (false) the level list.</summary>
    public void ButtonLevels(bool val) => Show(panelLevels, val);

    /// <summary>A win or loss now can only come from the level just cleared: it goes this frame, or the next is not in yet.</summary>
    private bool ReportFromALeftPlay => spawning != null || clearedInFrame == Time.frameCount;

    /// <summary>
    /// A move waits for its interstitial to close. One whose interstitial never closes (a network that
    /// lost it) is given up once the pacing would allow the next interstitial, so the buttons never stay
    /// dead; a world paused under an advertisement runs no game time, so that never happens while one is up.
    /// </summary>
    private bool NavigationWaiting => navigation != null && AdManager.Ins is { } ads && !ads.CanShowInterAd();

    /// <summary>
    /// Asks for an interstitial and makes the move when it is over, or at once when none can show. The
    /// move is made once, and only if it is still the one waiting and its play is still on: the ad pacing
    /// keeps one callback, which a later request replaces and may run again.
    /// </summary>
    private void AfterInterstitial(Action next)
    {
        var token = new object();
        int asked = play;
        navigation = token;
        if (AdManager.Ins is { } ads) ads.ShowInter(Go);
        else Go();

        void Go()
        {
            if (!ReferenceEquals(navigation, token)) return;
            navigation = null;
            if (play == asked) next();
        }
    }

    /// <summary>Popups open with their entrance; full screens (home, the level's panel) switch at once.</summary>
    private void Show(GameObject? panel, bool visible)
    {
        if (panel == null) return;
        if (ReferenceEquals(panel, panelStart) || ReferenceEquals(panel, panelLevel)) panel.SetActive(visible);
        else PanelTransition.Set(panel, visible);
    }
}
