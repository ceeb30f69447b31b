using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// The daily sign-in card: fifteen day cells (signed days ticked, today's cell framed) and a button that takes today's
/// packet after a video. The card is complete after its fifteenth day; on the next day a fresh card begins.
/// </summary>
public class UISignView : IPage
{
    public const int CardDays = 15;

    public SceneObject? Container;
    public SceneObject? GetAwardBtn;
    public SceneObject? UnGetAwardBtn;
    /// <summary>The day cells of the card, first day first; set by the template.</summary>
    public readonly List<SignCell> cells = new();

    private static BonusMgr Bonus => BonusMgr.Ins;

    public override void OpenPage(object[] args)
    {
        base.OpenPage(args);
        if (Bonus.SignDay >= CardDays && Bonus.IsSign == 1) Bonus.SignDay = 0;
        Render();
    }

    private void Render()
    {
        int d = Bonus.SignDay;
        for (int i = 0; i < CardDays; i++)
        {
            var cell = Cell(i);
            BonusPages.Show(cell?.Signed, i < d);
            BonusPages.Show(cell?.Today, i < d);
        }
        bool offered = d < CardDays && Bonus.IsSign == 1;
        BonusPages.Show(GetAwardBtn, offered);
        BonusPages.Show(UnGetAwardBtn, !offered);
        if (offered) BonusPages.Show(Cell(d)?.Today, true);
    }

    private SignCell? Cell(int index) => Container != null && index >= 0 && index < cells.Count ? cells[index] : null;

    /// <summary>Takes today's sign-in at once; the packet follows the video.</summary>
    public void ClickSignBtn()
    {
        SDKMgr.SendCustomEvent("UIRedPacket", "hongbao", 1);
        BonusPages.DropDeferred();
        AdMgr.Ins.ShowVideoAd("100010", () => Bonus.CreateRedPacket(BonusMgr.SceneOther, _ =>
            UIMgr.Ins.OpenPage<UIOpenedPacket>(BonusType.SIGN, BonusPages.PendingAmount, false)));

        Bonus.SignDay += 1;
        Bonus.IsSign = 0;
        MainUI.instance?.CheckSignView();
        BonusPages.Show(GetAwardBtn, false);
        BonusPages.Show(Cell(Bonus.SignDay - 1)?.Signed, true);
        BonusPages.Show(UnGetAwardBtn, true);
    }

    public void OnClickClose() => ClosePage();
}

/// <summary>One day of the sign-in card: the tick of a signed day and today's frame ("signed", "kuang").</summary>
public sealed record SignCell(SceneObject Signed, SceneObject Today);
