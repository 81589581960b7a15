using System.Numerics;
using Pinfall.Engine.Content;
using Pinfall.Engine.Input;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Timing;
using Pinfall.Engine.UI;

namespace Pinfall.Game.Ui;

/// <summary>
/// The house advertisement's card, shown over everything while the game is paused beneath it. An
/// interstitial counts down <see cref="interstitialSeconds"/> before its close button appears; a
/// rewarded video counts down <see cref="rewardedSeconds"/>, can be closed at any time, and counts as
/// watched only when closed after the countdown. The little scene on the card (a pin slides out, the
/// gold falls to the hero, who jumps for joy) plays over the countdown. The close button, or Escape,
/// closes the card when it may be closed; the game resumes and then the network's handler runs.
/// </summary>
public sealed class HouseAd : Behaviour
{
    public const string TemplatePath = "Templates/UI/HouseAd";

    public enum Kind
    {
        Interstitial,
        Rewarded,
    }

    public float interstitialSeconds = 3f;

    public float rewardedSeconds = 5f;

    public GameObject? closeButton;

    public GameObject? countdownBadge;

    public Text? countdownText;

    public Text? status;

    public Image? progress;

    public RectTransform? pin;

    public RectTransform? hero;

    public List<RectTransform> coins = new();

    private readonly List<Vector2> coinStarts = new();
    private Vector2 pinStart;
    private Vector2 heroStart;
    private Kind kind;
    private double shownFor;
    private Action<bool>? closed;
    private IDisposable? pauseHold;
    private bool closing;

    /// <summary>Where each coin lands, around the hero's feet.</summary>
    private static readonly Vector2[] CoinRests =
    [
        new(-255, -414), new(-165, -414), new(165, -414), new(255, -414), new(-210, -336),
        new(210, -336), new(-255, -258), new(255, -258), new(-110, -336), new(110, -336),
    ];

    /// <summary>
    /// Shows a card of <paramref name="kind"/> in <paramref name="world"/> and pauses the game under it;
    /// <paramref name="onClosed"/> gets whether it was watched to the end (an interstitial always is).
    /// </summary>
    public static HouseAd Show(GameWorld world, Kind kind, Action<bool> onClosed)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(onClosed);
        IDisposable hold = world.Pause();
        GameObject card = world.Instantiate(world.Content.Load<Template>(TemplatePath));
        HouseAd ad = card.GetComponent<HouseAd>() ?? throw new ContentException($"{TemplatePath} has no {nameof(HouseAd)}");
        ad.kind = kind;
        ad.closed = onClosed;
        ad.pauseHold = hold;
        ad.Refresh();
        return ad;
    }

    public Kind ShownKind => kind;

    /// <summary>Seconds the card has been up.</summary>
    public double ShownFor => shownFor;

    public float Duration => kind == Kind.Interstitial ? interstitialSeconds : rewardedSeconds;

    /// <summary>The countdown has run out.</summary>
    public bool Finished => shownFor + 1e-6 >= Duration;

    /// <summary>A rewarded video may be closed at any time; an interstitial once its countdown has run out.</summary>
    public bool CanClose => !closing && (kind == Kind.Rewarded || Finished);

    protected override bool RunsWhilePaused => true;

    protected override void Awake()
    {
        if (pin != null) pinStart = pin.anchoredPosition;
        if (hero != null) heroStart = hero.anchoredPosition;
        foreach (RectTransform coin in coins) coinStarts.Add(coin.anchoredPosition);
        if (closeButton?.GetComponent<Button>() is Button button) button.onClick.AddListener(Close);
    }

    protected override void Update()
    {
        shownFor += Time.unscaledDeltaTime;
        if (Input.GetKeyDown(Key.Escape)) Close();
        Refresh();
    }

    /// <summary>The player closes the card; nothing happens while it may not be closed yet.</summary>
    public void Close()
    {
        if (!CanClose) return;
        closing = true;
        bool watched = kind == Kind.Interstitial || Finished;
        pauseHold?.Dispose();
        pauseHold = null;
        Destroy(gameObject);
        closed?.Invoke(watched);
    }

    protected override void OnDestroy()
    {
        // A world closing with the card up must not stay paused for whatever looks at it afterwards.
        pauseHold?.Dispose();
        pauseHold = null;
    }

    private void Refresh()
    {
        float duration = Duration;
        float p = duration <= 0 ? 1f : Mathf.Clamp01((float)(shownFor / duration));
        int left = (int)Math.Ceiling(Math.Max(0, duration - shownFor) - 1e-6);
        if (countdownText != null) countdownText.text = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        countdownBadge?.SetActive(!Finished);
        closeButton?.SetActive(CanClose || closing);
        if (countdownBadge?.GetComponent<RectTransform>() is RectTransform badge)
            badge.anchoredPosition = new Vector2(kind == Kind.Rewarded ? -240f : -90f, -90f);
        if (progress != null) progress.fillAmount = p;
        if (status != null)
        {
            status.text = kind == Kind.Interstitial ? ""
                : Finished ? "Reward earned! Close to collect"
                : "Watch to the end for your reward";
        }
        Animate(p);
    }

    /// <summary>The card's scene at share <paramref name="p"/> of the countdown.</summary>
    private void Animate(float p)
    {
        if (pin != null) pin.anchoredPosition = pinStart + new Vector2(780f * Ease(Phase(p, 0.1f, 0.4f)), 0f);
        for (int i = 0; i < coins.Count && i < coinStarts.Count; i++)
        {
            // Each coin drops a little after the one before, gathering speed as it falls.
            float fall = Phase(p, 0.4f + i * 0.02f, 0.75f + i * 0.02f);
            coins[i].anchoredPosition = Vector2.Lerp(coinStarts[i], CoinRests[i % CoinRests.Length], fall * fall);
        }
        if (hero != null)
        {
            float joy = p >= 0.8f ? MathF.Abs(MathF.Sin((float)shownFor * 9f)) * 36f : 0f;
            hero.anchoredPosition = heroStart + new Vector2(0f, joy);
        }
    }

    private static float Phase(float p, float from, float to) => Mathf.Clamp01((p - from) / (to - from));

    private static float Ease(float t) => t * t * (3f - 2f * t);
}
