namespace Braidly.Game
{
    /// <summary>SDK module (registry slot GFW_Report); its requests and result handling belong to the rewards client.</summary>
    public class GFW_Report : BaseModule
    {
    }
}
