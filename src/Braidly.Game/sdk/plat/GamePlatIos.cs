namespace Braidly.Game
{
    /// <summary>The iOS variant: behaves exactly as the base bridge.</summary>
    public class GamePlatIos : BaseGamePlat
    {
        public GamePlatIos() { }
    }
}
