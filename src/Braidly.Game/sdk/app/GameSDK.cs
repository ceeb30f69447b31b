namespace Braidly.Game
{
    /// <summary>
    /// Front of the SDK: creates the SDK host object "GameSDK", the platform bridge and the module registry on first use.
    /// The bridge is the Android one where an Android host exists (<see cref="AndroidHost.CurrentActivity"/>), else the desktop one.
    /// </summary>
    public static class GameSDK
    {
        public const string SdkObjectName = "GameSDK";

        /// <summary>One session's host object flag, bridge and modules.</summary>
        internal sealed class Parts
        {
            public bool HasRun;
            public ModuleManager? Modules;
            public BaseGamePlat? GamePlat;
        }

        static Parts P => GameSession.Current.Sdk;

        /// <summary>Creates the SDK host object on the first call; returns its name.</summary>
        public static string Run()
        {
            var p = P;
            if (!p.HasRun)
            {
                p.HasRun = true;
                App.CreateSDK(SdkObjectName);
            }
            return SdkObjectName;
        }

        /// <summary>The bridge once something created it, or null (it is never created by asking here).</summary>
        public static BaseGamePlat? StartedGamePlat => P.GamePlat;

        public static BaseGamePlat GamePlat
        {
            get
            {
                var p = P;
                if (p.GamePlat == null)
                {
                    p.GamePlat = AndroidHost.CurrentActivity != null ? new GamePlatAndroid() : new GamePlatWin();
                    p.GamePlat.RegisterListing(Run());
                }
                return p.GamePlat;
            }
        }

        public static ModuleManager ModuleMgr
        {
            get
            {
                var p = P;
                if (p.Modules == null)
                {
                    Run();
                    p.Modules = new ModuleManager();
                    p.Modules.OnInit();
                }
                return p.Modules;
            }
        }
    }
}
