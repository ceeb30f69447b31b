using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>The challenge request window: offers one challenge for its price.</summary>
public class SuperUI : Behaviour
{
    public Text? passTxt;
    public Text? rewardTxt;
    public Text? titleTxt;
    public Text? payTxt;
    public StageSpecialVo? data;

    /// <summary>Fills the window for <paramref name="row"/>; the main screen calls it before placing the window.</summary>
    public void initCurrLevel(StageSpecialVo? row)
    {
        if (row == null) return;
        if (row.Type == 1)
        {
            SetKey(titleTxt, "CLRWnd.title2");
            SetKey(passTxt, "CLRWnd.des2", row.Value);
        }
        else if (row.Type == 2)
        {
            SetKey(titleTxt, "CLRWnd.title1");
            SetKey(passTxt, "CLRWnd.des1", row.Value);
        }
        if (rewardTxt != null) rewardTxt.Content = row.Reward.ToString();
        if (payTxt != null) payTxt.Content = row.CoinRequire.ToString();
        data = row;
    }

    private static void SetKey(Text? text, string key, params object[] args) => LocalizedText.Bind(text, key, args);

    /// <summary>Buys and plays the challenge; needs strictly more coins than its price.</summary>
    public void accept()
    {
        var player = DataControl.Instance.playerVo;
        if (data == null || player == null) return;
        if (player.money <= data.CoinRequire)
        {
            UiWindow.ShowTip();
            return;
        }
        player.money -= data.CoinRequire;
        DataControl.Instance.SaveGame();
        ChallengeFlow.enter(data, initGame: true);
        ChallengeFlow.startGame();
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Declines: back to the current normal level.</summary>
    public void close()
    {
        ChallengeFlow.leave();
        SceneObject.Destroy(SceneObject);
    }
}
