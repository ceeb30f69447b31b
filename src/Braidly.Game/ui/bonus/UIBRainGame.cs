using System.Collections;
using System.Globalization;
using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The bonus rain: 25 packets fall from random columns, 0.3 s apart, each for 3 to 4 seconds; a tapped packet bursts.
/// When the last created packet lands, a red packet is made and shown on the opened-packet page.
/// </summary>
public class UIBRainGame : IPage
{
    public const float SpawnSeconds = 0.3f, MinFall = 3f, MaxFall = 4f;
    public const int EndTaps = 50;

    /// <summary>The packet every falling one is copied from (its parts in its <see cref="RainPacket"/>), and their parent.</summary>
    public SceneObject? bonusItem;
    public SceneObject? Container;
    public int w_canvas = 750;
    public int bonusNum = 25;
    public float fitFate;
    public int clickBonus;

    private bool ended;

    /// <summary>Screen pixels per layout unit at the present window width.</summary>
    public float FitFate => (float)Screen.Width / w_canvas;

    protected override void Awake() => fitFate = FitFate;

    public override void OpenPage(object[] args)
    {
        base.OpenPage(args);
        fitFate = FitFate;
        StartSequence(Rain());
    }

    private IEnumerator Rain()
    {
        for (int i = 0; i < bonusNum; i++)
        {
            Drop(i);
            yield return new WaitRealSeconds(SpawnSeconds);
        }
    }

    private void Drop(int i)
    {
        if (bonusItem == null || Container == null) return;
        var packet = SceneObject.Instantiate(bonusItem, Container.Transform);
        packet.SetActive(true);
        packet.Name = i.ToString(CultureInfo.InvariantCulture);
        var rt = RectTransform.Of(packet);
        float w = rt.SizeDelta.X, h = rt.SizeDelta.Y;
        int half = w_canvas / 2;
        float halfHeight = Screen.Height / (2 * fitFate);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.AnchoredPosition = new Vector2(GameRandom.Range(w / 2 - half, half - w / 2), h / 2 + halfHeight);
        packet.Transform.LocalPosition = new Vector3(packet.Transform.LocalPosition.X, packet.Transform.LocalPosition.Y, 0);

        var parts = packet.GetComponent<RainPacket>();
        if (parts?.button is { } button)
        {
            button.RemoveAllListeners();
            button.Clicked += () => Tap(parts);
        }

        float from = rt.AnchoredPosition.Y, to = -h / 2 - halfHeight;
        Tween.Value(packet, from, to, GameRandom.Range(MinFall, MaxFall), y => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y))
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                if (packet.Name != (bonusNum - 1).ToString(CultureInfo.InvariantCulture)) return;
                Debuger.Log("红包降落完毕");
                showBonusView();
            });
    }

    private void Tap(RainPacket packet)
    {
        Debuger.Log("点击红包");
        BonusPages.Show(packet.bg, false);
        BonusPages.Show(packet.button?.SceneObject, false);
        BonusPages.Show(packet.burst, true);
        BonusPages.PlaySound("bonusboom");
        clickBonus += 1;
        if (clickBonus == EndTaps) showBonusView();
    }

    /// <summary>Ends the rain once: a red packet is made and shown, whatever the creation answered.</summary>
    public void showBonusView()
    {
        if (ended) return;
        ended = true;
        SDKMgr.SendCustomEvent("UIRedPacket", "hongbao", 1);
        BonusPages.DropDeferred();
        BonusMgr.Ins.CreateRedPacket(BonusMgr.SceneOther, _ =>
        {
            if (!IsDestroyed) ClosePage();
            UIMgr.Ins.OpenPage<UIOpenedPacket>(BonusType.RAIN, BonusPages.PendingAmount, false);
        });
    }
}

/// <summary>A packet of the bonus rain: its closed picture, the button that takes the tap and the burst it turns into; set by the template and carried over to every copy.</summary>
public sealed class RainPacket : Behaviour
{
    public SceneObject? bg, burst;
    public Button? button;
}
