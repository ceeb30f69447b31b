using Braidly.Engine;

namespace Braidly.Game;

/// <summary>A screen that sends coins to the money counter and hears when they arrive.</summary>
public interface IMoneyFlightScreen
{
    /// <summary>The coin has reached the main screen's money counter.</summary>
    void moneyComp();
}

/// <summary>The coin flight: a coin from a reward button to the main screen's money counter, where it goes, then the screen's <c>moneyComp</c>.</summary>
public static class MoneyFlight
{
    public const string CoinTemplate = "Prefab/ActMoney";
    public const string CoinName = "ActMoney";
    public const float Seconds = 1.5f;

    /// <summary>
    /// Creates the coin under <paramref name="parent"/> at local (<paramref name="x"/>, <paramref name="y"/>, <paramref name="z"/>)
    /// and flies it to the money text; on arrival calls <c>moneyComp</c> on <paramref name="screen"/>. The chest screen passes
    /// <paramref name="sound"/> false.
    /// </summary>
    public static SceneObject? showMoneyAct<TScreen>(TScreen screen, float x, float y, float z, Transform parent, bool sound = true)
        where TScreen : Behaviour, IMoneyFlightScreen
    {
        if (sound) GameControl.Instance.playSoundEffect("au_getcoin");
        var template = Resources.Load<Template>(CoinTemplate);
        if (template == null)
        {
            Debuger.LogError("window template missing: " + CoinTemplate);
            screen.moneyComp();
            return null;
        }
        var coin = SceneObject.Instantiate(template, parent);
        coin.Name = CoinName;
        coin.Transform.LocalPosition = new Vector3(x, y, z);
        coin.Transform.LocalScale = Vector3.One;
        var target = MainUI.instance?.moneyTxt;
        var to = target != null ? target.Transform.Position : coin.Transform.Position;
        Tween.Move(coin, to, Seconds).SetEase(Ease.InOutBack).OnComplete(() =>
        {
            if (!coin.IsDestroyed) SceneObject.Destroy(coin); // landed in the counter: it must not stay parked over it
            if (!screen.IsDestroyed) screen.moneyComp();
        });
        return coin;
    }
}
