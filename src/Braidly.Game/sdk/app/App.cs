using Braidly.Engine;

namespace Braidly.Game
{
    /// <summary>
    /// The behaviour on the SDK host object "GameSDK": survives scene loads, connects <see cref="Prefs"/> to the
    /// stored preferences, runs the main-thread queue each frame and receives the native host's "OnCallBack".
    /// </summary>
    public class App : Behaviour
    {
        static App? Current { get => GameSession.Current.App; set => GameSession.Current.App = value; }

        public static App? Instance => Current;

        public static void CreateSDK(string sdkName)
        {
            new SceneObject(sdkName).AddComponent<App>();
        }

        protected override void Awake()
        {
            if (Current != null && !Current.IsDestroyed)
            {
                SceneObject.DestroyImmediate(SceneObject);
                return;
            }
            SceneObject.DontDestroyOnLoad(SceneObject);
            Current = this;
            string dataDir = AppPaths.PersistentDataPath;
            Debuger.OpenLogFile(dataDir);
            SecretBox.KeyDirectory = dataDir;
            Debuger.Log("启动SDK");
            Debuger.Log("开启日志调试系统");
            Prefs.PrefsEvent = PrefsHandler;
        }

        static string? PrefsHandler(string type, string key, string? value)
        {
            switch (type)
            {
                case "SET":
                    Preferences.SetString(key, value ?? "");
                    return "";
                case "GET":
                    return Preferences.HasKey(key) ? Preferences.GetString(key, value ?? "") : value;
                default:
                    return "";
            }
        }

        protected override void Update()
        {
            try
            {
                Common.SendMessageByMainThread();
            }
            catch (Exception e)
            {
                Debuger.LogError(e.ToString());
            }
            HostStandIn.Current?.Tick(Time.UnscaledDeltaTime);
        }

        /// <summary>The native host's result message (reached by name through the engine's SendMessage).</summary>
        public void OnCallBack(string msg)
        {
            Debuger.Log(string.Format("回调成功 {0}", LogSanitizer.BlankSecrets(msg)));
            GameSDK.GamePlat.OnCallBack(msg);
        }

        protected override void OnDestroy()
        {
            if (Current == this) Current = null;
        }
    }
}
