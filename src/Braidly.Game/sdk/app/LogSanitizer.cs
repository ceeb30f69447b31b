using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Braidly.Game
{
    /// <summary>
    /// Blanks the values of secret members in a message before it is logged, also inside JSON held in strings. A member
    /// is secret when its name, in any case, holds "password", "passwd", "pwd", "token", "secret" or "credential", or
    /// is or ends in "key" (the login reply's withdrawal "key", "appKey", "platPwdKey" …).
    /// </summary>
    public static class LogSanitizer
    {
        const string SecretName = "[A-Za-z0-9_.-]*(?:password|passwd|pwd|token|secret|credential)[A-Za-z0-9_.-]*|[A-Za-z0-9_.-]*key";
        static readonly Regex SecretNamePattern = new Regex("^(?:" + SecretName + ")$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        static readonly Regex LooseSecret = new Regex(
            "(\\\\*\"(?:" + SecretName + ")\\\\*\"\\s*:\\s*)(\\\\*\"(?:[^\"\\\\]|\\\\(?!\"))*\\\\*\"|[^,}\\s]+)",
            RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        static readonly JsonWriterOptions Compact = new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        public static bool IsSecretName(string name) => SecretNamePattern.IsMatch(name);

        public static string BlankSecrets(string msg)
        {
            if (string.IsNullOrEmpty(msg)) return msg ?? "";
            try
            {
                // The document keeps every member, a repeated key included, so each occurrence is blanked.
                using JsonDocument document = JsonDocument.Parse(msg);
                JsonElement root = document.RootElement;
                if (root.ValueKind == JsonValueKind.Object || root.ValueKind == JsonValueKind.Array)
                {
                    using var buffer = new MemoryStream();
                    using (var writer = new Utf8JsonWriter(buffer, Compact)) Write(writer, root);
                    return Encoding.UTF8.GetString(buffer.ToArray());
                }
            }
            catch (JsonException) { }
            return LooseSecret.Replace(msg, m => m.Groups[1].Value + "\"\"");
        }

        /// <summary>Writes <paramref name="element"/> with secret members blanked; a string holding JSON is blanked and written back as a string.</summary>
        static void Write(Utf8JsonWriter writer, JsonElement element)
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    writer.WriteStartObject();
                    foreach (JsonProperty member in element.EnumerateObject())
                    {
                        writer.WritePropertyName(member.Name);
                        if (IsSecretName(member.Name)) writer.WriteStringValue("");
                        else Write(writer, member.Value);
                    }
                    writer.WriteEndObject();
                    break;
                case JsonValueKind.Array:
                    writer.WriteStartArray();
                    foreach (JsonElement item in element.EnumerateArray()) Write(writer, item);
                    writer.WriteEndArray();
                    break;
                case JsonValueKind.String:
                    string text = element.GetString() ?? "";
                    string t = text.TrimStart();
                    if (t.StartsWith('{') || t.StartsWith('[')) writer.WriteStringValue(BlankSecrets(text));
                    else element.WriteTo(writer);
                    break;
                default:
                    element.WriteTo(writer);
                    break;
            }
        }
    }
}
