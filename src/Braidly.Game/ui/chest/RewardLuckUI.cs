using System.Collections;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The key chest: three closed chests hiding, in random order, the best prize (a new decoration skin, or 255 coins when
/// every one is owned), 128 coins and 50 coins. One key opens one chest; a rewarded video gives one more key.
/// </summary>
public class RewardLuckUI : Behaviour, IMoneyFlightScreen
{
    public const string EffectPath = "Prefab/efx_star";
    public static readonly string EffectPool = StageEffect.Star.PoolName();
    public const string KeyVideoId = "100007";
    public const int BestCoins = 255, MiddleCoins = 128, SmallCoins = 50;
    public const int EffectLayer = 13;

    public Animator? ani1, ani2, ani3;
    public SceneObject? videoBtn;
    /// <summary>The key tips (a key to use, no key left), the buttons after a chest, the chests' places; set by the template.</summary>
    public SceneObject? tips1, tips2, btnBack, btnClose;
    public readonly ChestSlot?[] slots = new ChestSlot?[3];
    public SkinVo? bestSkinVo;
    public List<int>? lucks = new() { 0, 0, 0 };
    public int[] weights = { 50, 40, 10 };
    public int keynum = 1;
    public int luckNum = -1;
    public Template? exportObject2;

    /// <summary>Chests already opened (each pays once).</summary>
    private readonly bool[] opened = new bool[3];

    private static PlayerVo Player => DataControl.Instance.Player;

    private Animator? Chest(int i) => i switch { 0 => ani1, 1 => ani2, _ => ani3 };

    protected override void Start()
    {
        videoBtn?.SetActive(false);
        btnBack?.SetActive(false);
        btnClose?.SetActive(false);
        lucks = new List<int> { 0, 0, 0 };
        showKeyTips();
        var data = DataControl.Instance;
        weights = new[] { data.getGlobalInt(GlobalVo.ChestWeight1), data.getGlobalInt(GlobalVo.ChestWeight2), data.getGlobalInt(GlobalVo.ChestWeight3) };
        if (keynum > 0)
        {
            bestSkinVo = data.getNewSkinsInfoByLv(3).Count > 0 ? data.getLuckSkinBy(3) : null;
            luckNum = bestSkinVo != null ? DrawWeight() : -1;
            lucks = RandomHelper.MyRandom(new List<int> { 1, 2, 3 }, 3);
        }
        foreach (var a in new[] { ani1, ani2, ani3 }) if (a != null) a.Speed = 1;
        exportObject2 = Resources.Load<Template>(EffectPath);
        Debuger.Log("luckNum:" + luckNum);
    }

    /// <summary>0, 1 or 2 by a value from 1 to 100 against the running sums of <see cref="weights"/> (0 past the total).</summary>
    private int DrawWeight()
    {
        int r = GameRandom.Range(1, 101), sum = 0;
        for (int i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            if (r <= sum) return i;
        }
        return 0;
    }

    private void showKeyTips()
    {
        tips1?.SetActive(keynum > 0);
        tips2?.SetActive(keynum <= 0);
    }

    public void showReward1() => OpenChest(0);
    public void showReward2() => OpenChest(1);
    public void showReward3() => OpenChest(2);

    private void OpenChest(int i)
    {
        if (keynum <= 0 || opened[i]) return;
        opened[i] = true;
        keynum -= 1;
        Player.currKeys = 0;
        DataControl.Instance.SaveGame();
        showKeyTips();
        StartSequence(Reveal(i));
    }

    private IEnumerator Reveal(int i)
    {
        yield return new WaitSeconds(0.1f);
        Chest(i)?.SceneObject.SetActive(false);
        bool allOpen = opened.All(o => o);
        videoBtn?.SetActive(!allOpen);
        btnClose?.SetActive(!allOpen);
        btnBack?.SetActive(allOpen);
        PlayEffect(slots[i]?.Slot);
        yield return new WaitSeconds(1f);
        Pay(i);
    }

    private void PlayEffect(Transform? slot)
    {
        if (exportObject2 == null || slot == null) return;
        var pools = ObjectPoolManager.Instance;
        var pool = pools.CreateObjectPool<ExportPool>(EffectPool);
        if (pool != null) pool.poolTemplate ??= exportObject2;
        var efx = pools.GetPoolObject(EffectPool, slot.Position, 1f);
        if (efx == null) return;
        efx.Layer = EffectLayer;
        foreach (var name in new[] { "star", "fog", "glow" })
        {
            var part = efx.Transform.Find(name);
            if (part != null) part.SceneObject.Layer = EffectLayer;
        }
        efx.Transform.SetParent(Transform, false);
        efx.Transform.LocalScale = Vector3.One;
        efx.Transform.LocalRotation = Quaternion.Identity;
        efx.Transform.Position = slot.Position;
    }

    private void Pay(int i)
    {
        var slot = slots[i];
        int luck = lucks != null && i < lucks.Count ? lucks[i] : 0;
        if (luck == 1 && luckNum != -1 && bestSkinVo != null)
        {
            GiveSkin(slot, bestSkinVo);
            return;
        }
        int coins = luck switch { 1 => BestCoins, 2 => MiddleCoins, _ => SmallCoins };
        var gicon = slot?.CoinIcon;
        gicon?.SceneObject.SetActive(true);
        var label = slot?.Amount;
        label?.SceneObject.SetActive(true);
        if (label != null) label.Content = coins.ToString();
        Player.money += coins;
        DataControl.Instance.SaveGame();
        var p = gicon?.LocalPosition ?? Vector3.Zero;
        MoneyFlight.showMoneyAct(this, p.X, p.Y, p.Z, gicon?.Parent ?? Transform, sound: false);
    }

    private void GiveSkin(ChestSlot? slot, SkinVo skin)
    {
        var icon = slot?.SkinIcon;
        if (icon != null) SkinUI.showIcon(icon, skin);
        Debuger.Log("showReward3:" + skin.ID);
        if (!Player.skinBag.Contains(skin.ID)) Player.skinBag.Add(skin.ID);
        DataControl.Instance.SaveGame();
        var carrier = new SceneObject("skinCarrier", Transform);
        ItemClickListener.Get(carrier).parameter = skin;
        GameManager.ToChangeShow(carrier);
        SceneObject.Destroy(carrier);
    }

    public void moneyComp() => GameManager.ToInitGame();

    /// <summary>One more key for a rewarded video.</summary>
    public void getVedioKey()
    {
        LevelFlow.Video(KeyVideoId, () =>
        {
            if (IsDestroyed) return;
            keynum += 1;
            showKeyTips();
            videoBtn?.SetActive(false);
            btnClose?.SetActive(false);
            btnBack?.SetActive(false);
        });
    }

    /// <summary>Empties the key bar and goes on to the win red packet and the result window.</summary>
    public void close()
    {
        GameControl.Instance.flow.ChestClosed();
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>One chest's place in the key chest window: the slot, the coin icon and amount of a coin prize, the icon of a skin prize.</summary>
public sealed record ChestSlot(Transform Slot, Transform CoinIcon, Text Amount, SceneObject SkinIcon);
