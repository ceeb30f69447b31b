namespace Braidly.Game
{
    /// <summary>SDK module: the platform login. Its result handling belongs to the rewards client.</summary>
    public class GFW_Login : BaseModule
    {
        /// <summary>Asks the platform bridge to log in, with type "default" when <paramref name="loginType"/> is empty.</summary>
        public void LoginWeb(bool isGuest, string loginType)
        {
            GameSDK.GamePlat.Login(isGuest, string.IsNullOrEmpty(loginType) ? "default" : loginType);
        }
    }
}
