using Braidly.Engine;
using Braidly.Engine.Localization;
using Braidly.Engine.UI;

namespace Braidly.Game;

/// <summary>
/// The hint button of the level face: shown while a level is being played. A press looks for the next move of a
/// shortest win from where the ropes are now (<see cref="HintFinder"/>); when there is one it takes the hint's price
/// and shows the move on the stage (<see cref="HintMarker"/>), and a press while that marker is still shown shows it
/// afresh for nothing; when no win fits the moves or the time left it says so, free of charge, and it says so too
/// when the search ran out of its time before it found a win. The price is the global row
/// <see cref="GlobalVo.HintPrice"/>: a number of coins, or a rewarded video when the row says "video" or the player has
/// fewer coins than it asks.
/// </summary>
public sealed class HintButton : Behaviour
{
    /// <summary>The price row's value that asks for a rewarded video.</summary>
    public const string VideoPrice = "video";
    /// <summary>The rewarded-video placement of a hint.</summary>
    public const string VideoId = "100018";

    /// <summary>The button, shown on the level face.</summary>
    public SceneObject? button;
    /// <summary>The price caption: coins, or "AD".</summary>
    public Text? price;
    /// <summary>The notice that no hint is given: no win fits what the level has left, or none was found in time.</summary>
    public SceneObject? noWin;
    /// <summary>The notice's text.</summary>
    public LocalizedText? noWinText;
    /// <summary>The notice's texts: no win fits the moves or the time left; the search ran out of time before it found one.</summary>
    public const string NoWinKey = "MainWnd.hintNone", TooLateKey = "MainWnd.hintLate";
    /// <summary>What a press may spend looking for the hint: the game's wall-clock budget.</summary>
    public HintBudget budget = HintBudget.Game;

    private static GameStage? Stage => GameControl.HasInstance ? GameControl.Instance.currGameStage : null;

    protected override void Update()
    {
        var stage = Stage;
        bool show = stage != null && !stage.IsDestroyed && stage.gaming && GameControl.Instance.currStatus == GameStatus.START;
        if (button != null && button.ActiveSelf != show) button.SetActive(show);
        if (show && price != null) price.Content = PaysWithVideo(out int coins) ? "AD" : coins.ToString();
    }

    /// <summary>Whether the hint costs a rewarded video now; otherwise <paramref name="coins"/> is its price in coins.</summary>
    public static bool PaysWithVideo(out int coins)
    {
        var data = DataControl.Instance;
        string value = data.getGlobalInfoById(GlobalVo.HintPrice)?.Value?.Trim() ?? "";
        coins = 0;
        if (string.Equals(value, VideoPrice, StringComparison.OrdinalIgnoreCase)) return true;
        if (!int.TryParse(value, out coins) || coins < 0) coins = 0;
        return (data.playerVo?.money ?? 0) < coins;
    }

    public void OnPress()
    {
        var stage = Stage;
        if (stage == null || !stage.gaming || stage.moved || stage.isMoving) return;
        if (stage.GetComponentInChildren<HintMarker>() is { } shown)
        {
            // the hint paid for is still on the board (no pin has been lifted since): shown afresh, not bought again
            shown.Renew();
            return;
        }
        var hint = HintFinder.Find(stage, budget);
        Log.Info(hint.Found
            ? $"hint: {hint.Next.ToText()} of a {hint.Win.Count}-move win, {hint.Tried} tried in {hint.Milliseconds:F0} ms"
            : $"hint: none, {hint.Tried} tried in {hint.Milliseconds:F0} ms{(hint.TimedOut ? ", out of time" : "")}");
        if (!hint.Found)
        {
            ShowNoWin(hint.TimedOut ? TooLateKey : NoWinKey);
            return;
        }
        if (PaysWithVideo(out int coins))
        {
            AdMgr.Ins.ShowVideoAd(VideoId, () => Show(stage, hint));
            return;
        }
        var data = DataControl.Instance;
        var player = data.playerVo;
        if (player == null) return;
        player.money -= coins;
        data.SaveGame();
        GameManager.ToInitGame();
        Show(stage, hint);
    }

    private static void Show(GameStage stage, HintFinder.Hint hint)
    {
        if (stage == null || stage.IsDestroyed || !stage.gaming || !hint.Found) return;
        KnownWins.Given(stage, hint.Win);
        HintMarker.Show(stage, hint.Next);
    }

    private void ShowNoWin(string key)
    {
        if (noWin == null) return;
        if (noWinText != null) noWinText.Key = key;
        noWin.SetActive(false);
        noWin.SetActive(true);
        noWin.Transform.SetAsLastSibling();
    }
}
