namespace Braidly.Game
{
    /// <summary>The platform bridge's calls towards the native host.</summary>
    public interface IGamePlat
    {
        void RegisterListing(string objectName);
        void Init(SDKPlatCfg cfg);
        void Login(bool isGuest, string loginType);
        void Pay(string payInfo);
        string DoAction(int id, string text);
    }

    /// <summary>Shape of the bridge's result event: (method name, code, data).</summary>
    public delegate void GamePlatEventHandler(string methonName, int code, string data);
}
