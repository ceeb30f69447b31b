using Braidly.Engine;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The challenge fail window: marks the challenge as entered and not won, and offers a retry.</summary>
public class ClFailUI : Behaviour
{
    /// <summary>The challenge's reward, set by the template.</summary>
    public Text? rewardTxt;

    private static StageSpecialVo? Row => GameControl.Instance.currSpecialVo;

    protected override void Start()
    {
        var row = Row;
        if (row == null) return;
        ChallengeFlow.report(row);
        if (rewardTxt != null) rewardTxt.Content = row.Reward.ToString();
        if (ChallengeRecords.setRecord(row.ID, ChallengeRecords.entered(row))) DataControl.Instance.SaveGame();
    }

    /// <summary>Loads the challenge again; it waits on the home face for the tap that starts it.</summary>
    public void restart()
    {
        var row = Row;
        DataControl.Instance.ChallengeTimes += 1;
        if (row != null) ChallengeFlow.enter(row, initGame: true);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Gives up: back to the current normal level.</summary>
    public void close()
    {
        ChallengeFlow.leave();
        SceneObject.Destroy(SceneObject);
    }
}
