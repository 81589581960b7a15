using System.Globalization;
using Pinfall.Engine.Mathematics;
using Pinfall.Engine.Storage;
using Pinfall.Engine.UI;

namespace Pinfall.Game.Flow;

/// <summary>
/// The paged list of levels: 20 tiles a page, each reached level on its own look and every later one
/// locked, the level that would be played next in blue, and a press on a reached tile plays it. It opens
/// on the page of the level to be played next.
/// </summary>
public sealed class LevelList : Behaviour
{
    /// <summary>Levels a page.</summary>
    public const int LevelsPerPage = 20;

    /// <summary>The tint of the tile of the level that would be played next.</summary>
    public static readonly Color NextLevelColor = new(0f, 0.558692f, 1f, 1f);

    /// <summary>The name of a tile's number caption.</summary>
    public const string NumberName = "Number";

    /// <summary>The name of the lock a locked tile shows.</summary>
    public const string LockName = "Lock";

    public Text? txtPage;

    /// <summary>Parent of the level tiles, in page order: buttons with an image, a "Number" and a "Lock" child. At least 20.</summary>
    public GameObject? listButtons;

    /// <summary>The two looks of a tile's face: [0] locked, [1] reached.</summary>
    public Color[] imgsBtnLevel = [new Color(0.62f, 0.6f, 0.72f, 1f), new Color(1f, 0.62f, 0.11f, 1f)];

    /// <summary>The page arrows, drawn disabled on the page where they cannot turn.</summary>
    public Button? buttonPrev;

    public Button? buttonNext;

    /// <summary>Levels a page; fixed, not set by the scene.</summary>
    public int totalLevelInPage { get; } = LevelsPerPage;

    /// <summary>The page shown, from 1.</summary>
    public int currPage;

    /// <summary>Levels of the catalogue past the last full page.</summary>
    public int modulo;

    public int totalPage;

    /// <summary>Tiles shown on the page being filled.</summary>
    public int countNum;

    private IKeyValueStore Store => gameObject.World.Store;

    private static int LevelCount => LevelManager.instance?.levels.Length ?? 0;

    protected override void Awake()
    {
        modulo = LevelCount % totalLevelInPage;
        totalPage = LevelCount / totalLevelInPage + (modulo > 0 ? 1 : 0);
        currPage = PageOfLastLevel();
        if (listButtons == null) return;
        for (int k = 0; k < listButtons.transform.childCount; k++)
        {
            int position = k;
            listButtons.transform.GetChild(k).gameObject.GetComponent<Button>()?.onClick.AddListener(() => ButtonClick(position));
        }
    }

    protected override void OnEnable()
    {
        currPage = PageOfLastLevel();
        InitListLevel(currPage);
    }

    /// <summary>The page that holds the stored "PickLevel"; the first page when it lies past the last one.</summary>
    public int PageOfLastLevel()
    {
        int picked = Store.GetInt(GameConstants.PICK_LEVEL);
        for (int page = 1; page <= totalPage; page++)
            if (picked < page * totalLevelInPage) return page;
        return 1;
    }

    /// <summary>Fills the tiles for page <paramref name="pageNum"/>.</summary>
    public void InitListLevel(int pageNum)
    {
        if (txtPage != null) txtPage.text = "Page " + pageNum.ToString(CultureInfo.InvariantCulture);
        int first = (pageNum - 1) * totalLevelInPage;
        countNum = pageNum < totalPage ? totalLevelInPage : Math.Clamp(LevelCount - first, 0, totalLevelInPage);
        InitButtonInPage(countNum);
        if (buttonPrev != null) buttonPrev.interactable = pageNum > 1;
        if (buttonNext != null) buttonNext.interactable = pageNum < totalPage;
        if (listButtons == null) return;
        int reached = Store.GetInt(GameConstants.LEVEL);
        int picked = Store.GetInt(GameConstants.PICK_LEVEL);
        for (int k = 0; k < countNum && k < listButtons.transform.childCount; k++)
        {
            GameObject tile = listButtons.transform.GetChild(k).gameObject;
            int index = first + k;
            bool locked = index > reached;
            if (tile.GetComponent<Image>() is { } face)
                face.color = index == picked ? NextLevelColor : imgsBtnLevel[locked ? 0 : 1];
            if (tile.transform.Find(NumberName)?.gameObject.GetComponent<Text>() is { } number)
                number.text = (index + 1).ToString(CultureInfo.InvariantCulture);
            tile.transform.Find(LockName)?.gameObject.SetActive(locked);
        }
    }

    /// <summary>Shows the first <paramref name="numButton"/> tiles and hides the rest.</summary>
    public void InitButtonInPage(int numButton)
    {
        if (listButtons == null) return;
        for (int k = 0; k < listButtons.transform.childCount; k++)
            listButtons.transform.GetChild(k).gameObject.SetActive(k < numButton);
    }

    /// <summary>A tile's press: a reached level becomes the one to play and loads; a locked one does nothing.</summary>
    public void ButtonClick(int indexBtn)
    {
        int index = (currPage - 1) * totalLevelInPage + indexBtn;
        if (Store.GetInt(GameConstants.LEVEL) < index || LevelManager.instance is not { } controller) return;
        Store.SetInt(GameConstants.PICK_LEVEL, index);
        controller.InitLevel();
        controller.ButtonLevels(false);
    }

    /// <summary>The next-page arrow; nothing on the last page.</summary>
    public void NextButtonPage()
    {
        if (currPage >= totalPage) return;
        currPage++;
        InitListLevel(currPage);
    }

    /// <summary>The previous-page arrow; nothing on the first page.</summary>
    public void PrevButtonPage()
    {
        if (currPage <= 1) return;
        currPage--;
        InitListLevel(currPage);
    }
}
