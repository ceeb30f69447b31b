namespace Braidly.Game
{
    /// <summary>
    /// Base of every SDK module: subscribes the module to the platform bridge's results at construction,
    /// so results reach the modules in the order they were created.
    /// </summary>
    public class BaseModule : IModule
    {
        public BaseModule()
        {
            GameSDK.GamePlat.gamePlatEvent += OnPlatEventBack;
        }

        /// <summary>Called once after every module exists.</summary>
        public virtual void OnInit() { }

        /// <summary>Every result of the platform bridge: ("login" | "pay" | "action", code, data).</summary>
        public virtual void OnPlatEventBack(string methonName, int code, string data) { }
    }
}
