using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>One challenge of the list: locked with its unlock level, new with its price, failed with a retry, or won with its record.</summary>
public class ChallengeItem : Behaviour
{
    public const string RetryVideoId = "100005";

    public SceneObject? status;
    public SceneObject? reward;
    public SceneObject? record;
    public SceneObject? openBtn;
    /// <summary>The row's parts, set by the template: its title, the lock and its unlock level, the buttons of each state,
    /// the stamps under <see cref="status"/>, the reward's and the price's amounts, the failed note and the score of <see cref="record"/>.</summary>
    public Text? title, lockText, rewardNumber, openPrice, scoreNumber, scoreLabel;
    public SceneObject? lockIcon, btnLock, btnTryAgain, btnPlayAgain, failMark, completeMark, failedNote, score;
    public StageSpecialVo? currData;
    public ChallengeUI? parentCont;

    private static PlayerVo? Player => DataControl.Instance.playerVo;

    /// <summary>Shows the row in the state the player's list gives it.</summary>
    public void setData(StageSpecialVo row)
    {
        currData = row;
        int? rec = Player?.GetSpecialRecord(row.ID);
        if (rec == null)
        {
            SetKey(title, "citem.title1");
            SetKey(lockText, "citem.lock", row.Unlock);
            return;
        }
        if (row.Type == 1) SetKey(title, "citem.title2");
        else if (row.Type == 2) SetKey(title, "citem.title3");
        lockIcon?.SetActive(false);
        btnLock?.SetActive(false);
        int value = rec.Value;
        if (value == ChallengeRecords.New)
        {
            ShowReward(row);
            openBtn?.SetActive(true);
            SetText(openPrice, row.CoinRequire.ToString());
        }
        else if (value > row.Value)
        {
            ShowReward(row);
            btnTryAgain?.SetActive(true);
            status?.SetActive(true);
            failMark?.SetActive(true);
            record?.SetActive(true);
            failedNote?.SetActive(true);
        }
        else
        {
            btnPlayAgain?.SetActive(true);
            status?.SetActive(true);
            completeMark?.SetActive(true);
            record?.SetActive(true);
            score?.SetActive(true);
            SetKey(scoreNumber, ChallengeRecords.recordKey(row), value);
            SetKey(scoreLabel, "citem.record");
        }
    }

    private void ShowReward(StageSpecialVo row)
    {
        reward?.SetActive(true);
        SetText(rewardNumber, row.Reward.ToString());
    }

    private static void SetText(Text? t, string text)
    {
        if (t != null) t.Content = text;
    }

    /// <summary>Sets a localised text that follows the language until the item is destroyed.</summary>
    private static void SetKey(Text? text, string key, params object[] args) => LocalizedText.Bind(text, key, args);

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
