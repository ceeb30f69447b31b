namespace Braidly.Game
{
    /// <summary>The kind of red packet a page shows.</summary>
    public enum BonusType { LOGIN = 0, NEW = 1, WIN = 2, BUBBLE = 3, SIGN = 4, RAIN = 5 }
}
