using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Braidly.Game
{
    /// <summary>Blanks the values of "password" and "token" in a message before it is logged, also inside JSON held in strings.</summary>
    public static class LogSanitizer
    {
        static readonly string[] SecretKeys = { "password", "token" };
        static readonly Regex LooseSecret = new Regex(
            "(\\\\*\"(?:password|token)\\\\*\"\\s*:\\s*)(\\\\*\"(?:[^\"\\\\]|\\\\(?!\"))*\\\\*\"|[^,}\\s]+)",
            RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

        public static string BlankSecrets(string msg)
        {
            if (string.IsNullOrEmpty(msg)) return msg ?? "";
            try
            {
                JsonNode node = JsonNode.Parse(msg);
                if (node is JsonObject || node is JsonArray)
                {
                    Blank(node);
                    return node.ToJsonString(new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
                }
            }
            catch (JsonException) { }
            return LooseSecret.Replace(msg, m => m.Groups[1].Value + "\"\"");
        }

        static void Blank(JsonNode node)
        {
            switch (node)
            {
                case JsonObject obj:
                    foreach (var key in obj.Select(p => p.Key).ToList())
                    {
                        if (SecretKeys.Contains(key)) obj[key] = "";
                        else obj[key] = BlankValue(obj[key]);
                    }
                    break;
                case JsonArray array:
                    for (int i = 0; i < array.Count; i++) array[i] = BlankValue(array[i]);
                    break;
            }
        }

        /// <summary>Objects and arrays are blanked in place; a string holding JSON is blanked and written back as a string.</summary>
        static JsonNode BlankValue(JsonNode value)
        {
            if (value is JsonObject || value is JsonArray)
            {
                Blank(value);
                return value.DeepClone();
            }
            if (value is JsonValue v && v.GetValueKind() == JsonValueKind.String)
            {
                string text = v.GetValue<string>();
                string t = text.TrimStart();
                if (t.StartsWith('{') || t.StartsWith('[')) return BlankSecrets(text);
            }
            return value?.DeepClone();
        }
    }
}
