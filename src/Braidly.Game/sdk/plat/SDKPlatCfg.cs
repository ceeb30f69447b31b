/*
 * Groups the platform settings in a mutable struct, so a change to one copy leaves the others
 * alone.
 */
namespace Braidly.Game
{
    /// <summary>The platform configuration, copied whole.</summary>
    public struct SDKPlatCfg
    {
        public string appKey;
        public string appId;
        public int gameId;
        public int gameVersion;
        public string domain;
        public string channel;
        public string userName;
        public string pwd;

        public SDKPlatCfg(int gameId, int gameVersion, string appKey, string domain, string channel)
        {
            this.gameId = gameId;
            this.gameVersion = gameVersion;
            this.appKey = appKey;
            this.domain = domain;
            this.channel = channel;
            // Derived once, so gameId 7 gives "7"; a later write to gameId leaves appId unchanged.
            appId = gameId.ToString();
            userName = "";
            pwd = "";
        }
    }
}
