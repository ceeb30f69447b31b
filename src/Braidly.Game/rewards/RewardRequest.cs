using System.Globalization;
using System.Text.Json.Nodes;

namespace Braidly.Game
{
    /// <summary>
    /// Shared pieces of the reward-service requests: GET with the 10-second time-out, the own query pairs,
    /// and the reading of "ret", "msg" and typed reply values.
    /// </summary>
    public static class RewardRequest
    {
        public const int TimeOutSeconds = 10;

        /// <summary>"&amp;key=value" with the value in its plain text form, escaped for the query.</summary>
        public static string Pair(string key, object value) => "&" + key + "=" + Uri.EscapeDataString(Text(value));

        /// <summary>Whole numbers in decimal, amounts with at most 15 significant digits, booleans "True"/"False".</summary>
        public static string Text(object? value) => value switch
        {
            null => "",
            bool b => b ? "True" : "False",
            double d => d.ToString("G15", CultureInfo.InvariantCulture),
            float f => ((double)f).ToString("G15", CultureInfo.InvariantCulture),
            IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };

        /// <summary>The endpoint URL with the common query string.</summary>
        public static string UrlOf(string endpoint) => GameSDK.GamePlat.GetUrlByBaseInfo(endpoint);

        public static void Get(string url, WebCallBack callback) =>
            HttpClient.Request(url, "", callback, "GET", true, TimeOutSeconds);

        /// <summary>The reply body as an object, or null.</summary>
        public static JsonObject? Body(WebData data) => Util.ParseObject(data.msg);

        /// <summary>"ret" as int, from a number or text; absent or empty is 0.</summary>
        public static int Ret(JsonObject? reply) => Util.JsonData<int>(reply, "ret");

        public static string Msg(JsonObject? reply) => Util.JsonData<string>(reply, "msg") ?? "";

        /// <summary>The double held by <paramref name="key"/> (number or its text); false when absent or not a number.</summary>
        public static bool TryDouble(JsonObject? obj, string key, out double value)
        {
            value = 0;
            if (obj == null || !obj.TryGetPropertyValue(key, out JsonNode? node) || node == null) return false;
            string text = Util.TextOf(node);
            if (text.Length == 0) return true;
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        }

        /// <summary>The double of <paramref name="key"/>; 0 for absent, empty or unreadable text.</summary>
        public static double DoubleOf(JsonObject? obj, string key) => TryDouble(obj, key, out double value) ? value : 0;

        public static float FloatOf(JsonObject? obj, string key) => (float)DoubleOf(obj, key);

        public static long LongOf(JsonObject? obj, string key) => Util.string2long(Util.JsonData<string>(obj, key));

        public static bool Has(JsonObject? obj, string key) => obj != null && obj.ContainsKey(key);
    }
}
