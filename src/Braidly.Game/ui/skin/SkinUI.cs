using System.Collections;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The skin window: a tab per skin kind (rope, pin, decoration) with the skins of that kind, the owned ones selectable;
/// a random new skin for coins with a selection run that walks the locked items; coins for a rewarded video. The main
/// camera moves closer while the window is open.
/// </summary>
public class SkinUI : Behaviour, IMoneyFlightScreen
{
    public const string ItemPath = "Prefab/iconitem";
    public const string IconPath = "Prefab/UI/item/";
    public const string CoinVideoId = "100004";
    public const float RunStepSeconds = 0.3f;
    public static readonly Color TabIdle = new(0.27f, 0f, 0.99f);

    public SceneObject? videoBtn;
    public SceneObject? drawBtn;
    public SceneObject? listContent;
    public int currSkinType;
    public SceneObject?[] tabBtns = new SceneObject?[3];
    /// <summary>Each tab's pressed face and icon, the decoration tab's tip, the draw price, the video's coins and coin; set by the template.</summary>
    public SceneObject?[] tabPress = new SceneObject?[3];
    public Graphic?[] tabIcons = new Graphic?[3];
    public SceneObject? tips;
    public Text? drawPrice, videoCoins;
    public Transform? videoCoin;
    public Scrollbar? sbar;
    public SceneObject? prevItemObj;

    /// <summary>The skin being revealed by a selection run (paid for, not yet in the bag), or null.</summary>
    private SkinVo? running;

    private static PlayerVo? Player => DataControl.Instance.playerVo;

    protected override void Awake() => AdMgr.Ins.HideBanner(AdMgr.BannerId);

    protected override void Start()
    {
        currSkinType = 0;
        changeSkin1();
    }

    public void changeSkin1() => OpenKind(1);
    public void changeSkin2() => OpenKind(2);
    public void changeSkin3() => OpenKind(3);

    /// <summary>Y of the main camera in the current scene.</summary>
    public static float CameraY => CurrentScene == "gameScene3" ? -2.527f : -2.495f;

    private static string CurrentScene => GameControl.HasInstance ? GameControl.Instance.currScene : SceneManager.ActiveSceneName;

    private static void PlaceCamera(float z, float fov)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        cam.Transform.LocalPosition = new Vector3(0, CameraY, z);
        cam.FieldOfView = fov;
    }

    private void OpenKind(int kind)
    {
        if (kind == currSkinType || running != null) return;
        tips?.SetActive(kind == 3);
        if (kind == 2) PlaceCamera(10f, 45f);
        else PlaceCamera(10.95f, 60f);
        videoBtn?.SetActive(kind != 3);
        drawBtn?.SetActive(kind != 3);
        ClearList();
        prevItemObj = null;
        currSkinType = kind;
        initList();
        menuSelect(kind);
        if (sbar != null) sbar.Value = 0;
    }

    /// <summary>Destroys every item of the list, last to first; they leave the layout at once.</summary>
    private void ClearList()
    {
        if (listContent == null) return;
        for (int i = listContent.Transform.ChildCount - 1; i >= 0; i--)
        {
            var item = listContent.Transform.GetChild(i).SceneObject;
            item.SetActive(false);
            SceneObject.Destroy(item);
        }
    }

    /// <summary>The items of the kind shown, in list order.</summary>
    private IEnumerable<SceneObject> ListItems() => listContent == null
        ? Enumerable.Empty<SceneObject>()
        : listContent.Transform.Children.Select(t => t.SceneObject).Where(o => o.ActiveSelf && !o.IsDestroyed).ToList();

    /// <summary>Builds the items of the kind shown; owned ones show their icon and can be chosen.</summary>
    public void initList()
    {
        if (videoCoins != null) videoCoins.Content = DataControl.Instance.getGlobalInfoById(GlobalVo.SkinVideoCoins)?.Value ?? "";
        if (drawPrice != null) drawPrice.Content = DataControl.Instance.getGlobalInfoById(GlobalVo.SkinDrawPrice)?.Value ?? "";
        var template = Resources.Load<Template>(ItemPath);
        var player = Player;
        if (template == null || listContent == null || player == null)
        {
            if (template == null) Debuger.LogError("window template missing: " + ItemPath);
            return;
        }
        foreach (var row in DataControl.Instance.getSkinInfoByLv(currSkinType))
        {
            var item = SceneObject.Instantiate(template, listContent.Transform);
            item.Transform.LocalScale = Vector3.One;
            item.Name = row.ID.ToString();
            if (player.skinBag.Contains(row.ID)) Unlock(item, row);
            if (row.ID == player.currSkinlv1 || row.ID == player.currSkinlv2 || row.ID == player.currSkinlv3)
            {
                Select(item, true);
                prevItemObj = item;
            }
        }
    }

    /// <summary>Shows the skin's icon on the item, drops its lock and makes it choosable.</summary>
    private void Unlock(SceneObject item, SkinVo row)
    {
        var parts = item.GetComponent<SkinItem>();
        if (parts?.icon != null) showIcon(parts.icon, row);
        parts?.lockIcon?.SetActive(false);
        var listener = ItemClickListener.Get(item);
        listener.parameter = row;
        listener.onClick = itemHandler;
    }

    /// <summary>Icon colours of skins whose picture is not shipped.</summary>
    private static readonly Color[] Swatches =
    {
        Color.FromBytes(0xEF, 0x53, 0x50), Color.FromBytes(0xFF, 0xA7, 0x26), Color.FromBytes(0x9C, 0xCC, 0x65), Color.FromBytes(0x26, 0xC6, 0xDA),
        Color.FromBytes(0x5C, 0x6B, 0xC0), Color.FromBytes(0xAB, 0x47, 0xBC), Color.FromBytes(0xEC, 0x40, 0x7A), Color.FromBytes(0x8D, 0x6E, 0x63),
    };

    /// <summary>Shows the sprite "Prefab/UI/item/" + <c>Icon</c> of <paramref name="row"/> on <paramref name="icon"/> (a swatch while the picture is missing).</summary>
    public static void showIcon(SceneObject icon, SkinVo row)
    {
        var img = icon.GetComponent<Image>();
        if (img != null)
        {
            var sprite = Sprite.Load(IconPath + row.Icon);
            img.Sprite = sprite;
            img.PreserveAspect = sprite != null;
            img.Color = sprite != null ? Color.White : Swatches[row.ID % Swatches.Length];
        }
        icon.SetActive(true);
    }

    private static void Select(SceneObject? item, bool on)
    {
        if (item == null || item.IsDestroyed) return;
        item.GetComponent<SkinItem>()?.select?.SetActive(on);
    }

    /// <summary>Marks tab <paramref name="kind"/>: its "press" shows and its icon turns white; the others are tinted.</summary>
    public void menuSelect(int kind)
    {
        for (int i = 0; i < tabBtns.Length; i++)
        {
            if (tabBtns[i] == null) continue;
            bool on = i == kind - 1;
            tabPress[i]?.SetActive(on);
            var icon = tabIcons[i];
            if (icon != null) icon.Color = on ? Color.White : TabIdle;
        }
    }

    /// <summary>An owned skin was clicked: it becomes the one in use.</summary>
    public void itemHandler(SceneObject item)
    {
        if (running != null) return;
        Select(prevItemObj, false);
        Debuger.Log(item.Name);
        Select(item, true);
        GameManager.ToChangeShow(item);
        prevItemObj = item;
    }

    /// <summary>Buys a random skin of the kind shown that the player does not own.</summary>
    public void GetSkinByMoney()
    {
        var player = Player;
        var data = DataControl.Instance;
        if (player == null || running != null) return;
        int price = data.getGlobalInt(GlobalVo.SkinDrawPrice);
        if (player.money < price)
        {
            UiWindow.ShowTip();
            return;
        }
        var skin = data.getLuckSkinBy(currSkinType);
        if (skin == null) return;
        player.money -= price;
        data.SaveGame();
        GameManager.ToInitGame();
        running = skin;
        StartSequence(SelectionRun(skin));
    }

    /// <summary>Walks the highlight over the locked items, 0.3 s each, then reveals and applies the won skin.</summary>
    private IEnumerator SelectionRun(SkinVo skin)
    {
        yield return new WaitSeconds(RunStepSeconds);
        var owned = (Player?.skinBag ?? new List<int>()).Select(id => id.ToString()).ToHashSet();
        SceneObject? highlighted = null, won = null;
        foreach (var item in ListItems())
        {
            if (owned.Contains(item.Name)) continue;
            Select(highlighted, false);
            Select(item, true);
            highlighted = item;
            if (item.Name == skin.ID.ToString()) won = item;
            yield return new WaitSeconds(RunStepSeconds);
        }
        Select(highlighted, false);
        Own(skin);
        if (won == null) yield break;
        Select(won, true);
        Unlock(won, skin);
        GameManager.ToChangeShow(won);
        if (prevItemObj != won) Select(prevItemObj, false);
        prevItemObj = won;
    }

    /// <summary>Adds the paid skin to the bag (once) and saves.</summary>
    private void Own(SkinVo skin)
    {
        running = null;
        var player = Player;
        if (player == null || player.skinBag.Contains(skin.ID)) return;
        player.skinBag.Add(skin.ID);
        DataControl.Instance.SaveGame();
    }

    /// <summary>Coins for a rewarded video, flown from the video button to the coin counter.</summary>
    public void videoGetMoney()
    {
        AdMgr.Ins.ShowVideoAd(CoinVideoId, () =>
        {
            var player = Player;
            if (player == null) return;
            player.money += DataControl.Instance.getGlobalInt(GlobalVo.SkinVideoCoins);
            DataControl.Instance.SaveGame();
            if (IsDestroyed || videoBtn == null)
            {
                GameManager.ToInitGame();
                return;
            }
            var p = videoCoin?.LocalPosition ?? Vector3.Zero;
            MoneyFlight.showMoneyAct(this, p.X, p.Y, p.Z, videoCoin?.Parent ?? videoBtn.Transform);
        });
    }

    public void moneyComp() => GameManager.ToInitGame();

    /// <summary>Closes the window: the camera goes back and the home face gets its skin button again.</summary>
    public void backScene()
    {
        var main = WindowLinks.Main;
        main?.skinBtn?.SetActive(true);
        main?.RewardColumn?.SetActive(true);
        AdMgr.Ins.ShowBanner(AdMgr.BannerId);
        if (SwMgr.Ins.isShowCloseInterAd()) AdMgr.Ins.ShowInterstitialAd(AdMgr.CloseInterstitialId);
        GameControl.Instance.isShowSet = false;
        PlaceCamera(CurrentScene == "gameScene3" ? 12.616f : 12.404f, 60f);
        if (GameControl.Instance.currStatus == GameStatus.INIT) main?.pross?.SetActive(true);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>A window closed during a selection run still hands over the skin it charged for.</summary>
    protected override void OnDestroy()
    {
        if (running != null) Own(running);
    }
}
