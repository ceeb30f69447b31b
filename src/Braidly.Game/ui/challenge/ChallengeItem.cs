using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>One challenge of the list: locked with its unlock level, new with its price, failed with a retry, or won with its record.</summary>
public class ChallengeItem : Behaviour
{
    public const string RetryVideoId = "100005";

    public SceneObject status;
    public SceneObject reward;
    public SceneObject record;
    public SceneObject openBtn;
    public StageSpecialVo currData;
    public ChallengeUI parentCont;

    private static PlayerVo Player => DataControl.Instance.playerVo;

    private SceneObject Child(string name) => Transform.Find(name)?.SceneObject;

    /// <summary>Shows the row in the state the player's list gives it.</summary>
    public void setData(StageSpecialVo row)
    {
        currData = row;
        var title = Child("title");
        int? rec = Player?.GetSpecialRecord(row.ID);
        if (rec == null)
        {
            SetKey(title, "citem.title1");
            SetKey(Child("btn_lock")?.Transform.Find("txt")?.SceneObject, "citem.lock", row.Unlock);
            return;
        }
        if (row.Type == 1) SetKey(title, "citem.title2");
        else if (row.Type == 2) SetKey(title, "citem.title3");
        Child("lock")?.SetActive(false);
        Child("btn_lock")?.SetActive(false);
        int value = rec.Value;
        if (value == ChallengeRecords.New)
        {
            ShowReward(row);
            openBtn?.SetActive(true);
            SetText(openBtn?.Transform.Find("number")?.SceneObject, row.CoinRequire.ToString());
        }
        else if (value > row.Value)
        {
            ShowReward(row);
            Child("btn_tryagain")?.SetActive(true);
            status?.SetActive(true);
            status?.Transform.Find("fail")?.SceneObject.SetActive(true);
            record?.SetActive(true);
            record?.Transform.Find("failed")?.SceneObject.SetActive(true);
        }
        else
        {
            Child("btn_playagain")?.SetActive(true);
            status?.SetActive(true);
            status?.Transform.Find("complete")?.SceneObject.SetActive(true);
            record?.SetActive(true);
            var score = record?.Transform.Find("score");
            score?.SceneObject.SetActive(true);
            SetKey(score?.Find("number")?.SceneObject, ChallengeRecords.recordKey(row), value);
            SetKey(score?.Find("Text")?.SceneObject, "citem.record");
        }
    }

    private void ShowReward(StageSpecialVo row)
    {
        reward?.SetActive(true);
        SetText(reward?.Transform.Find("number")?.SceneObject, row.Reward.ToString());
    }

    private static void SetText(SceneObject obj, string text)
    {
        var t = obj?.GetComponent<Text>();
        if (t != null) t.Content = text;
    }

    /// <summary>Sets a localised text that follows the language until the item is destroyed.</summary>
    private static void SetKey(SceneObject obj, string key, params object[] args) => LocalizedText.Bind(obj?.GetComponent<Text>(), key, args);

    /// <summary>Buys a new challenge for its coins and plays it.</summary>
    public void openLevel()
    {
        var row = currData;
        var player = Player;
        if (row == null || player == null) return;
        if (player.money < row.CoinRequire)
        {
            UiWindow.ShowTip();
            return;
        }
        var data = DataControl.Instance;
        if (ChallengeRecords.isUnlocked(row.ID)) ChallengeRecords.setRecord(row.ID, ChallengeRecords.entered(row));
        data.ChallengeTimes += 1;
        player.money -= row.CoinRequire;
        data.SaveGame();
        ChallengeFlow.enter(row, initGame: false);
        parentCont?.close();
        ChallengeFlow.startGame();
    }

    /// <summary>Plays a won challenge again, free.</summary>
    public void playAgain()
    {
        if (currData == null) return;
        ChallengeFlow.enter(currData, initGame: true);
        parentCont?.close();
        ChallengeFlow.startGame();
    }

    /// <summary>Retries a failed challenge after a rewarded video.</summary>
    public void playAgainByVideo()
    {
        if (currData == null) return;
        AdMgr.Ins.ShowVideoAd(RetryVideoId, () =>
        {
            DataControl.Instance.ChallengeTimes += 1;
            playAgain();
        });
    }
}
