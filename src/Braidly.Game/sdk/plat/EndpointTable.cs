/*
 * Turns an endpoint key into a full URL. The table fixes which host and path a key means, while
 * the settings turn that host and the caller's domain into the authority and scheme, so one table
 * serves different deployments.
 */
namespace Braidly.Game
{
    /// <summary>The web endpoints by key: a host of the deployment and a fixed path.</summary>
    public static class EndpointTable
    {
        /// <summary>
        /// Keys match case-sensitively. Paths start with "/" because GetUrl joins the pieces
        /// without adding a separator.
        /// </summary>
        static readonly Dictionary<string, (string host, string path)> endpoints = new Dictionary<string, (string, string)>
        {
            ["gameUnifySwitch"] = (SdkSettings.GameWebHost, "/game/mobile/stat/gameUnifySwitch"),
            ["recommendGame"] = (SdkSettings.RedpackHost, "/wx/getJumpInfo"),
            ["gamewebLogin"] = (SdkSettings.RedpackHost, "/userInfo/login"),
            ["redpackgenerate"] = (SdkSettings.RedpackHost, "/redpack/generate"),
            ["redpackreceive"] = (SdkSettings.RedpackHost, "/redpack/receive"),
            ["redpackextract"] = (SdkSettings.RedpackHost, "/redpack/extract"),
            ["extractRecord"] = (SdkSettings.RedpackHost, "/redpack/extractRecord"),
            ["luckCashPrizeExtract"] = (SdkSettings.RedpackHost, "/redpack/luckCashPrizeExtract"),
            ["bandQuery"] = (SdkSettings.MicroHost, "/micro/wx/bandQuery"),
            ["login"] = (SdkSettings.GameWebHost, "/user/h5Login"),
        };

        public static IEnumerable<string> Keys => endpoints.Keys;

        /// <summary>Scheme, host and path of <paramref name="key"/>; "" for a key not in the table or without a domain.</summary>
        public static string GetUrl(string? key, string domain, SdkSettings? settings)
        {
            // Unknown keys give "" instead of throwing, so callers have to check for it.
            if (key == null || string.IsNullOrEmpty(domain) || !endpoints.TryGetValue(key, out var endpoint)) return "";
            settings ??= new SdkSettings();
            string authority = settings.Authority(endpoint.host, domain);
            // For "login" this yields the scheme, the authority and then "/user/h5Login". The
            // scheme is chosen last because it depends on the authority.
            return settings.SchemeFor(endpoint.host, authority) + authority + endpoint.path;
        }
    }
}
