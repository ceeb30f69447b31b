using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The challenge win window: records the result, pays the challenge's reward and returns to the normal levels.</summary>
public class ClWinUI : Behaviour, IMoneyFlightScreen
{
    public Text? title;
    public Text? rewardTxt;
    public Text? tip;
    /// <summary>The reward's coin, where the coin flight starts; set by the template.</summary>
    public Transform? rewardIcon;

    /// <summary>The reward was taken (the window pays once).</summary>
    public bool isGet;

    private static StageSpecialVo? Row => GameControl.Instance.currSpecialVo;

    protected override void Start()
    {
        var row = Row;
        if (row == null) return;
        ChallengeFlow.report(row);
        SetKey(title, row.Type == 1 ? "CLWinWnd.title2" : "CLWinWnd.title1");
        SetKey(tip, "CLWinWnd.txt", row.Unlock);
        if (rewardTxt != null) rewardTxt.Content = row.Reward.ToString();
    }

    private static void SetKey(Text? text, string key, params object[] args) => LocalizedText.Bind(text, key, args);

    /// <summary>Stores the first or a better result, pays the reward and flies a coin to the coin counter.</summary>
    public void accept()
    {
        var row = Row;
        var data = DataControl.Instance;
        if (isGet || row == null || data.playerVo == null) return;
        isGet = true;
        int? stored = data.playerVo.GetSpecialRecord(row.ID);
        if (stored != null)
        {
            // A challenge bought from the unlock offer is still marked new (-1): its first win is its record.
            int result = row.Value - ChallengeFlow.remainingBudget(row);
            if (stored.Value == ChallengeRecords.New || result < stored.Value) ChallengeRecords.setRecord(row.ID, result);
        }
        data.playerVo.money += row.Reward;
        data.SaveGame();
        var p = rewardIcon != null ? Transform.InverseTransformPoint(rewardIcon.Position) : Vector3.Zero;
        MoneyFlight.showMoneyAct(this, p.X, p.Y, p.Z, Transform);
    }

    /// <summary>The coin arrived: back to the normal levels.</summary>
    public void moneyComp()
    {
        if (IsDestroyed) return;
        ChallengeFlow.leave();
        SceneObject.Destroy(SceneObject);
    }
}
