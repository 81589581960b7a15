using Pinfall.Engine.Storage;
using Pinfall.Engine.UI;
using Pinfall.Game.Flow;

namespace Pinfall.Game.Ui;

/// <summary>
/// The coin balance and its two counters, one for the menus and one for play. The balance lives only
/// in the store under "Gold": every call reads it and every change writes it at once.
/// </summary>
public sealed class CoinManager : Behaviour
{
    // One per world: each world runs on its own thread, so the level checker can play many at once.
    [ThreadStatic]
    public static CoinManager? instance;

    /// <summary>The counter of the menus (home screen, popups).</summary>
    public GameObject? buttonCoin;

    /// <summary>The counter shown during play.</summary>
    public GameObject? buttonCoinInGame;

    public Text? textCoin;

    public Text? textCoinInGame;

    public int CurrentCoin => Store.GetInt(GameConstants.GOLD);

    private IKeyValueStore Store => gameObject.World.Store;

    protected override void Awake()
    {
        if (instance != null) return;
        instance = this;
        DontDestroyOnLoad(gameObject);
        // The counters' texts in the scene are placeholders; show the saved balance from the first frame.
        UpdateCoinInfo();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void UpdateCoinInfo()
    {
        string balance = CurrentCoin.ToString();
        if (textCoin != null) textCoin.text = balance;
        if (textCoinInGame != null) textCoinInGame.text = balance;
    }

    /// <summary>Shows the play counter during a level and the menu counter otherwise.</summary>
    public void ShowHideCoin(bool isInGame)
    {
        UpdateCoinInfo();
        if (buttonCoin != null) buttonCoin.SetActive(!isInGame);
        if (buttonCoinInGame != null) buttonCoinInGame.SetActive(isInGame);
    }

    /// <summary>Adds coins; the balance stops at the largest storable value instead of wrapping round.</summary>
    public void AddCoin(long total)
    {
        Save(CurrentCoin + total);
        UpdateCoinInfo();
    }

    /// <summary>Spends coins when the balance covers them; otherwise changes nothing and returns false.</summary>
    public bool MinusCoin(int total)
    {
        int balance = CurrentCoin;
        bool paid = balance >= total;
        if (paid) Save((long)balance - total);
        UpdateCoinInfo();
        return paid;
    }

    private void Save(long balance) => Store.SetInt(GameConstants.GOLD, (int)Math.Clamp(balance, int.MinValue, int.MaxValue));
}
