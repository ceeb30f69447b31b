namespace Braidly.Game
{
    /// <summary>
    /// Front of the SDK: creates the SDK host object "GameSDK", the platform bridge and the module registry on first use.
    /// The bridge is the Android one where an Android host exists (<see cref="AndroidHost.CurrentActivity"/>), else the desktop one.
    /// </summary>
    public static class GameSDK
    {
        public const string SdkObjectName = "GameSDK";

        static bool _hasRun;
        static ModuleManager _moduleManager;
        static BaseGamePlat _gamePlat;

        /// <summary>Creates the SDK host object on the first call; returns its name.</summary>
        public static string Run()
        {
            if (!_hasRun)
            {
                _hasRun = true;
                App.CreateSDK(SdkObjectName);
            }
            return SdkObjectName;
        }

        /// <summary>The bridge once something created it, or null (it is never created by asking here).</summary>
        public static BaseGamePlat StartedGamePlat => _gamePlat;

        public static BaseGamePlat GamePlat
        {
            get
            {
                if (_gamePlat == null)
                {
                    _gamePlat = AndroidHost.CurrentActivity != null ? new GamePlatAndroid() : new GamePlatWin();
                    _gamePlat.RegisterListing(Run());
                }
                return _gamePlat;
            }
        }

        public static ModuleManager ModuleMgr
        {
            get
            {
                if (_moduleManager == null)
                {
                    Run();
                    _moduleManager = new ModuleManager();
                    _moduleManager.OnInit();
                }
                return _moduleManager;
            }
        }

        /// <summary>
        /// Forgets the whole SDK (host object reference, bridge, modules, login retry, queues, bus) so a new run starts
        /// from nothing. For tests and tools that reset the engine; the game itself never calls it.
        /// </summary>
        public static void ResetForNewRun()
        {
            SDKMgr.ResetState();
            SDKMgr.ResetRewards();
            _hasRun = false;
            _moduleManager = null;
            _gamePlat = null;
            App.ResetInstance();
            HostStandIn.Current = null;
            Prefs.PrefsEvent = null;
            EventMgr.ResetAll();
            Common.Clear();
            HttpClient.ResetInFlight();
        }
    }
}
