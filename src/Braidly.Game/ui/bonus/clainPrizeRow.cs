using System.Globalization;
using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>One claim row of the prize center: the item's icon, name and pieces out of ten.</summary>
public class clainPrizeRow : Behaviour
{
    public const float Goal = 10f;

    public Image? Icon;
    public new Text? Name;
    public Text? Nums;
    public Image? Progress;
    /// <summary>The button on the icon that opens the claim window; set by the template.</summary>
    public Button? IconButton;
    public PrizeInfo? mInfo;

    protected override void Start() => GameManager.renderClaimInfoHandler += renderProgress;

    protected override void OnDestroy() => GameManager.renderClaimInfoHandler -= renderProgress;

    public void RenderInfo(PrizeInfo info)
    {
        mInfo = info;
        PrizeIcons.Apply(Icon, info.itemId);
        LocalizedText.Bind(Name, info.NameKey);
        renderProgress();
    }

    public void renderProgress()
    {
        if (mInfo == null || IsDestroyed) return;
        float pieces = BonusMgr.Ins.getPrizeNum(mInfo.itemId);
        if (Nums != null && !Nums.IsDestroyed) Nums.Content = string.Format("{0} / 10", pieces.ToString(CultureInfo.InvariantCulture));
        if (Progress != null && !Progress.IsDestroyed) Progress.FillAmount = pieces / Goal;
    }
}
