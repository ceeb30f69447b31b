using Braidly.Engine;

namespace Braidly.Game;

/// <summary>The rating window: sends the player to the store rating, then thanks them in its follow-up panel.</summary>
public class FiveStarUI : Behaviour
{
    public SceneObject? helpWnd;

    public void OnClickSkipBtn()
    {
        SDKMgr.SendMutiParamEvent("FiveStarUI", "rate", new List<object> { 1 });
        SDKMgr.ShowFiveStarEvaluation();
        BonusMgr.Ins.IsFiveStar = 1;
        Invoke(OnClickHelp, 1f);
    }

    public void OnClickHelp()
    {
        SDKMgr.SendMutiParamEvent("FiveStarUI", "rate", new List<object> { 0 });
        helpWnd?.SetActive(true);
    }

    public void OnClickClose() => Close();

    public void OnClickCloseHelp() => Close();

    private void Close()
    {
        GameControl.Instance.isShowSet = false;
        SceneObject.Destroy(SceneObject);
    }
}
