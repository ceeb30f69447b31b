using System.Text.Json;
using System.Text.Json.Nodes;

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
        public const string DefaultFileName = "service.json";
        public const string GameWebHost = "gameWeb", RedpackHost = "redpack", MicroHost = "micro";

        public string AppKey { get; set; } = "";
        public string PlatPwdKey { get; set; } = "";
        public string Domain { get; set; } = "";
        public Dictionary<string, string> HostLabels { get; set; } = new Dictionary<string, string>();
        public Dictionary<string, string> Schemes { get; set; } = new Dictionary<string, string>();

        /// <summary>The settings the SDK uses; <see cref="SDKMgr.Init"/> loads <see cref="DefaultPath"/> when none were set.</summary>
        public static SdkSettings Current { get; set; }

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

        public static SdkSettings Parse(string json)
        {
            var settings = new SdkSettings();
            if (JsonNode.Parse(json) is not JsonObject obj) throw new JsonException("settings are not a JSON object");
            settings.AppKey = Util.JsonData<string>(obj, "appKey") ?? "";
            settings.PlatPwdKey = Util.JsonData<string>(obj, "platPwdKey") ?? "";
            settings.Domain = Util.JsonData<string>(obj, "domain") ?? "";
            settings.HostLabels = ReadMap(obj, "hosts");
            settings.Schemes = ReadMap(obj, "schemes");
            return settings;
        }

        public string HostLabel(string host) => HostLabels.TryGetValue(host, out string label) ? label ?? "" : "";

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
            string scheme = Schemes.TryGetValue(host, out string s) ? s : "http";
            return string.Equals(scheme, "https", StringComparison.OrdinalIgnoreCase) ? "https://" : "http://";
        }

        static Dictionary<string, string> ReadMap(JsonObject obj, string key)
        {
            var map = new Dictionary<string, string>();
            if (obj[key] is JsonObject inner)
                foreach (var pair in inner) map[pair.Key] = Util.TextOf(pair.Value);
            return map;
        }
    }
}
