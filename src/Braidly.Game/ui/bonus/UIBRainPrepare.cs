using System.Collections;
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>The bonus rain's ready page: a tip for one second, then a three-second count-down, then the rain.</summary>
public class UIBRainPrepare : IPage
{
    public const float TipSeconds = 1f, CountSeconds = 3f;

    public SceneObject? prepareTip;
    public SceneObject? timer;

    public override void OpenPage(object[] args)
    {
        base.OpenPage(args);
        StartSequence(ShowTip());
    }

    private IEnumerator ShowTip()
    {
        yield return new WaitRealSeconds(TipSeconds);
        BonusPages.Show(prepareTip, false);
        BonusPages.Show(timer, true);
        StartSequence(CountDown());
    }

    private IEnumerator CountDown()
    {
        yield return new WaitRealSeconds(CountSeconds);
        ClosePage();
        UIMgr.Ins.OpenPage<UIBRainGame>();
    }
}
