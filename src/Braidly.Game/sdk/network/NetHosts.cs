using System.Net;

namespace Braidly.Game
{
    /// <summary>Host name checks shared by the HTTP client and the endpoint table.</summary>
    public static class NetHosts
    {
        /// <summary>"localhost" or a loopback address (127.x.x.x, ::1), with or without a port.</summary>
        public static bool IsLoopback(string? hostOrAuthority)
        {
            if (string.IsNullOrEmpty(hostOrAuthority)) return false;
            if (!Uri.TryCreate("http://" + hostOrAuthority, UriKind.Absolute, out Uri? uri)) return false;
            return IsLoopback(uri);
        }

        public static bool IsLoopback(Uri uri)
        {
            string host = uri.IdnHost.Trim('[', ']');
            if (string.Equals(host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
            return IPAddress.TryParse(host, out IPAddress? address) && IPAddress.IsLoopback(address);
        }

        /// <summary>The URL without its query part, for log lines.</summary>
        public static string WithoutQuery(string? url)
        {
            if (url == null) return "";
            int i = url.IndexOf('?');
            return i < 0 ? url : url.Substring(0, i);
        }
    }
}
