using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Braidly.Game
{
    /// <summary>The host's callback message: {"methodName", "callbackId", "errorCode", "data"}.</summary>
    public sealed class JsonData
    {
        public string methodName = "";
        public int callbackId;
        public string data = "";
        public string errorCode = "";

        /// <summary>
        /// Decodes <paramref name="msg"/>. False for text that is not a JSON object, or whose "data" is neither a
        /// string nor a number. Keys match exactly; a number where a string is expected is taken as its decimal text.
        /// </summary>
        public static bool TryParse(string? msg, [NotNullWhen(true)] out JsonData? decoded)
        {
            decoded = null;
            JsonObject? obj = Util.ParseObject(msg);
            if (obj == null) return false;
            var result = new JsonData();
            if (obj.TryGetPropertyValue("methodName", out JsonNode? method) && method != null)
            {
                if (!TryScalarText(method, out result.methodName)) return false;
            }
            if (obj.TryGetPropertyValue("callbackId", out JsonNode? id) && id != null && TryScalarText(id, out string idText))
                int.TryParse(idText, out result.callbackId);
            if (obj.TryGetPropertyValue("errorCode", out JsonNode? code) && code != null)
            {
                if (!TryScalarText(code, out result.errorCode)) return false;
            }
            if (obj.TryGetPropertyValue("data", out JsonNode? data) && data != null)
            {
                if (!TryScalarText(data, out result.data)) return false;
            }
            decoded = result;
            return true;
        }

        static bool TryScalarText(JsonNode node, out string text)
        {
            text = "";
            if (node is not JsonValue value) return false;
            switch (value.GetValueKind())
            {
                case JsonValueKind.String: text = value.GetValue<string>() ?? ""; return true;
                case JsonValueKind.Number: text = value.ToJsonString(); return true;
                default: return false;
            }
        }
    }
}
