using Braidly.Engine;

namespace Braidly.Game;

/// <summary>The challenge list: one item per challenge row, each locked, new, failed or won with its best result.</summary>
public class ChallengeUI : Behaviour
{
    public const string ItemPath = "Prefab/UI/citem";

    /// <summary>Parent of the items.</summary>
    public SceneObject? content;

    protected override void Start()
    {
        AdMgr.Ins.HideBanner(AdMgr.BannerId);
        var rows = DataControl.Instance.specialMap?.data;
        var template = Resources.Load<Template>(ItemPath);
        if (rows == null || template == null || content == null)
        {
            if (template == null) Debuger.LogError("window template missing: " + ItemPath);
            return;
        }
        foreach (var row in rows)
        {
            var obj = SceneObject.Instantiate(template, content.Transform);
            obj.Name = row.ID.ToString();
            obj.Transform.LocalScale = Vector3.One;
            var item = obj.GetComponent<ChallengeItem>();
            if (item == null) continue;
            item.parentCont = this;
            item.setData(row);
        }
    }

    /// <summary>Closes the list; the home face gets its skin and challenge buttons back.</summary>
    public void close()
    {
        AdMgr.Ins.ShowBanner(AdMgr.BannerId);
        if (SwMgr.Ins.isShowCloseInterAd()) AdMgr.Ins.ShowInterstitialAd(AdMgr.CloseInterstitialId);
        GameControl.Instance.isShowSet = false;
        var main = WindowLinks.Main;
        main?.challengeBtn?.SetActive(true);
        main?.skinBtn?.SetActive(true);
        if (GameControl.Instance.currStatus == GameStatus.INIT) main?.pross?.SetActive(true);
        SceneObject.Destroy(SceneObject);
    }
}
