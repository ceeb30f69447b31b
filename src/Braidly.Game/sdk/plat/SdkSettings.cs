using System.Text.Json;
using Braidly.Shared;

namespace Braidly.Game
{
    /// <summary>
    /// Deployment settings of the SDK, shared with the reward service: the application key, the password salt,
    /// the web-service domain, the host labels in front of it and optional schemes. Read from a JSON file in the
    /// user data folder:
    /// <code>
    /// { "appKey": "32 hex", "platPwdKey": "16 hex", "domain": "127.0.0.1:5080",
    ///   "hosts":   { "gameWeb": "", "redpack": "", "micro": "" },
    ///   "schemes": { "gameWeb": "http", "redpack": "http", "micro": "http" } }
    /// </code>
    /// A host is its label, ".", then the domain (just the domain for an empty label). Schemes are optional: a
    /// loopback host defaults to http, any other host always uses https.
    /// </summary>
    public sealed class SdkSettings
    {
        public const string DefaultFileName = SharedSettings.FileName;
        public const string GameWebHost = "gameWeb", RedpackHost = "redpack", MicroHost = "micro";

        public string AppKey { get; set; } = "";
        public string PlatPwdKey { get; set; } = "";
        public string Domain { get; set; } = "";
        public Dictionary<string, string> HostLabels { get; set; } = new Dictionary<string, string>();
        public Dictionary<string, string> Schemes { get; set; } = new Dictionary<string, string>();

        /// <summary>The settings the SDK uses; <see cref="SDKMgr.Init"/> loads <see cref="DefaultPath"/> when none were set.</summary>
        public static SdkSettings? Current { get => GameSession.Current.Settings; set => GameSession.Current.Settings = value; }

        /// <summary>"service.json" in the user data folder.</summary>
        public static string DefaultPath => Path.Combine(Braidly.Engine.AppPaths.PersistentDataPath, DefaultFileName);

        /// <summary>Reads the file; a missing or unreadable file gives empty settings and a warning (the values themselves are never logged).</summary>
        public static SdkSettings Load(string path)
        {
            try
            {
                if (!File.Exists(path))
                {
                    Debuger.LogWarning("sdk settings not found: " + path);
                    return new SdkSettings();
                }
                return Parse(File.ReadAllText(path));
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is JsonException)
            {
                Debuger.LogWarning("sdk settings not readable: " + path + " " + e.GetType().Name);
                return new SdkSettings();
            }
        }

        /// <summary>The SDK's view of the shared settings file's text (read by <see cref="SharedSettings"/>, the service's own type).</summary>
        public static SdkSettings Parse(string json) => From(SharedSettings.Parse(json));

        public static SdkSettings From(SharedSettings shared) => new SdkSettings
        {
            AppKey = shared.AppKey ?? "",
            PlatPwdKey = shared.PasswordSalt ?? "",
            Domain = shared.Domain ?? "",
            HostLabels = new Dictionary<string, string>(shared.Hosts ?? new Dictionary<string, string>()),
            Schemes = new Dictionary<string, string>(shared.Schemes ?? new Dictionary<string, string>()),
        };

        public string HostLabel(string host) => HostLabels.TryGetValue(host, out string? label) ? label ?? "" : "";

        /// <summary>The authority of <paramref name="host"/> in front of <paramref name="domain"/>.</summary>
        public string Authority(string host, string domain)
        {
            string label = HostLabel(host);
            return label.Length == 0 ? domain : label + "." + domain;
        }

        /// <summary>"http://" or "https://" for a host: https for every non-loopback host; loopback takes the setting, default http.</summary>
        public string SchemeFor(string host, string authority)
        {
            if (!NetHosts.IsLoopback(authority)) return "https://";
            string scheme = Schemes.TryGetValue(host, out string? s) ? s : "http";
            return string.Equals(scheme, "https", StringComparison.OrdinalIgnoreCase) ? "https://" : "http://";
        }
    }
}
