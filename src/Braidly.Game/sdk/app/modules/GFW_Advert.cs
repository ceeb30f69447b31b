namespace Braidly.Game
{
    /// <summary>SDK module (registry slot GFW_Advert); its requests and result handling belong to the rewards client.</summary>
    public class GFW_Advert : BaseModule
    {
    }
}
