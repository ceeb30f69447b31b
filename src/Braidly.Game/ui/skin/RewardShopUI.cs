using Braidly.Engine;

namespace Braidly.Game;

/// <summary>The reward shop: a finishing window that closes as soon as it runs and hands over to the win red packet and the result window.</summary>
public class RewardShopUI : Behaviour
{
    protected override void Start()
    {
        DataControl.Instance.SaveGame();
        WindowLinks.Main?.showResultAfterWin();
        SceneObject.Destroy(SceneObject);
    }
}
