using System.Collections;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The result window after a won or skipped level: pays the level's coins once (or three times for a video), grows the
/// gift bar, reports the win and moves on to the next level. Created once and then hidden and shown again.
/// The fields without a <c>?</c> are the parts its template always builds and sets.
/// </summary>
public class WinResultUI : Behaviour, IMoneyFlightScreen
{
    public SceneObject rightBar = null!;
    public SceneObject doublebtn = null!;
    public SceneObject normalbtn = null!;
    public SceneObject? withdrawBtn;
    public SceneObject? giftOutline;
    public NumberActUI progresstxt = null!;
    public NumberActUI moneytxt = null!;
    public NumberActUI maxmoneytxt = null!;
    public Image mask = null!;
    /// <summary>The coins on the two reward buttons, where the coin flight starts; the balance on the withdraw button.</summary>
    public Transform? doubleCoin, normalCoin;
    public Text? withdrawNumber;
    public SceneVo? currSceneVo;
    public int MAX_HEIGHT = 270;
    public bool isShowPross;
    public float currPros;
    public bool isGet;
    public Text? moneyTxt;

    private static PlayerVo Player => DataControl.Instance.Player;

    /// <summary>Fill height of a gift progress of <paramref name="percent"/>.</summary>
    public float FillHeight(int percent) => percent * MAX_HEIGHT * 0.01f + 20;

    protected override void Awake()
    {
        GameManager.clearRewardProssHandler += clearRewardHandler;
        GameManager.refreshMoneyHandler += RefreshWithDraw;
    }

    protected override void OnDestroy()
    {
        GameManager.clearRewardProssHandler -= clearRewardHandler;
        GameManager.refreshMoneyHandler -= RefreshWithDraw;
    }

    protected override void Start()
    {
        withdrawBtn?.SetActive(SwMgr.Ins.ShowBonus);
        RefreshWithDraw(); // the balance from the first frame, not the template's $0.00 until the reveal
    }

    protected override void OnEnable()
    {
        AdMgr.Ins.ShowBanner(AdMgr.BannerId);
        if (currSceneVo != null) return;
        int level = Player.currLevel;
        if (SwMgr.Ins.IsShowWinInterAd(level)) AdMgr.Ins.ShowInterstitialAd("400001");
        var data = DataControl.Instance;
        SDKMgr.UnlockLevel(level, 0);
        SDKMgr.SendMutiParamEvent("win", "level", new List<object> { level, data.ReviveTimes > 0 ? 1 : 0 });
        data.ReviveTimes = 0;
        isGet = false;
        currSceneVo = data.getMapVoByLevel(level);
        if (currSceneVo == null)
        {
            Debuger.LogError("no level row for level " + level);
            return;
        }
        StartSequence(Reveal(currSceneVo));
    }

    private IEnumerator Reveal(SceneVo row)
    {
        rightBar.SetActive(true);
        yield return new WaitSeconds(0.2f);
        mask.SceneObject.SetActive(true);
        giftOutline?.SetActive(true);
        currPros = FillHeight(Player.giftProgress);
        SetMaskHeight(currPros);
        isShowPross = true;
        progresstxt.SceneObject.SetActive(true);
        progresstxt.min = Player.giftProgress;
        progresstxt.max = row.GiftProgress;
        progresstxt.updateChange();
        yield return new WaitSeconds(0.4f);
        doublebtn.SetActive(true);
        Invoke(() => normalbtn.SetActive(true), 2f);
        moneytxt.max = row.Reward;
        moneytxt.updateTxt();
        maxmoneytxt.max = row.Reward * 3;
        maxmoneytxt.updateTxt();
        Player.giftProgress = row.GiftProgress;
        DataControl.Instance.SaveGame();
        if (moneyTxt != null) moneyTxt.Content = Player.money.ToString();
        RefreshWithDraw();
    }

    protected override void Update()
    {
        if (!isShowPross || currSceneVo == null) return;
        float target = currSceneVo.GiftProgress * MAX_HEIGHT * 0.01f + 20;
        if (currPros < target)
        {
            currPros += 70 * Time.DeltaTime;
            SetMaskHeight(currPros);
            return;
        }
        currPros = target;
        SetMaskHeight(target);
        isShowPross = false;
        if (currPros >= MAX_HEIGHT + 20)
        {
            currPros = 0;
            WindowLinks.Main?.showGiftUI();
        }
    }

    private void SetMaskHeight(float h) => mask.RectTransform.SetHeight(h);

    /// <summary>The normal button: pays the level's coins once.</summary>
    public void goNextGame()
    {
        if (isGet || currSceneVo == null) return;
        isGet = true;
        Pay(currSceneVo.Reward, normalbtn, normalCoin);
    }

    /// <summary>The video button: pays three times the coins once the video was watched.</summary>
    public void getReward()
    {
        if (isGet || currSceneVo == null) return;
        var row = currSceneVo;
        LevelFlow.Video(LevelFlow.TripleCoinsVideoId, () =>
        {
            if (isGet || currSceneVo != row) return;
            isGet = true;
            Pay(row.Reward * 3, doublebtn, doubleCoin);
        });
    }

    private void Pay(int coins, SceneObject button, Transform? coin)
    {
        Player.money += coins;
        DataControl.Instance.SaveGame();
        if (moneyTxt != null) moneyTxt.Content = Player.money.ToString();
        GameControl.Instance.flow.CoinsTaken();
        var p = coin?.LocalPosition ?? Vector3.Zero;
        showMoneyAct(p.X, p.Y, p.Z, coin?.Parent ?? button.Transform);
    }

    public void ClickWithdraw() => WindowLinks.OpenPage<UIWithDraw>(true);

    /// <summary>The coin flight from a reward button to the main screen's coin counter.</summary>
    public void showMoneyAct(float x, float y, float z, Transform parent) => MoneyFlight.showMoneyAct(this, x, y, z, parent);

    /// <summary>The coin arrived: the level's course moves on to the next level.</summary>
    public void moneyComp()
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        GameControl.Instance.flow.CoinsArrived(this);
    }

    /// <summary>Empties the gift bar after the gift was taken.</summary>
    public void clearRewardHandler()
    {
        if (Player == null || Player.giftProgress < 100) return;
        isShowPross = false;
        progresstxt.min = progresstxt.max;
        progresstxt.max = 0;
        progresstxt.updateChange();
        currPros = 0;
        Player.giftProgress = 0;
        DataControl.Instance.SaveGame();
        SetMaskHeight(0);
    }

    /// <summary>Shows the balance on the withdraw button.</summary>
    public void RefreshWithDraw()
    {
        if (withdrawNumber != null) withdrawNumber.Content = WindowLinks.BalanceText();
    }

    protected override void OnDisable()
    {
        foreach (var button in new[] { doublebtn, normalbtn })
            foreach (var o in button.SelfAndDescendants().Where(o => o.Name == MoneyFlight.CoinName).ToList())
                SceneObject.Destroy(o);
        currSceneVo = null;
        isShowPross = false;
        rightBar.SetActive(false);
        mask.SceneObject.SetActive(false);
        giftOutline?.SetActive(false);
        progresstxt.SceneObject.SetActive(false);
        doublebtn.SetActive(false);
        normalbtn.SetActive(false);
        progresstxt.max = 0;
        moneytxt.max = 0;
        maxmoneytxt.max = 0;
        SetMaskHeight(0);
    }
}
