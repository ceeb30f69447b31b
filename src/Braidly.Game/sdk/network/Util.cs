using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Braidly.Game
{
    /// <summary>Lenient conversions, typed JSON reads, the current time and the one parked deferred action.</summary>
    public static class Util
    {
        const NumberStyles WholeNumber = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

        public static int string2int(string? str)
        {
            if (string.IsNullOrEmpty(str)) return 0;
            if (int.TryParse(str, WholeNumber, CultureInfo.InvariantCulture, out int value)) return value;
            Debuger.LogError("string2int error str = " + str);
            return 0;
        }

        public static long string2long(string? str)
        {
            if (string.IsNullOrEmpty(str)) return 0;
            if (long.TryParse(str, WholeNumber, CultureInfo.InvariantCulture, out long value)) return value;
            Debuger.LogError("string2long error str = " + str);
            return 0;
        }

        /// <summary>0 for none or ""; text that is not a number throws <see cref="FormatException"/>.</summary>
        public static float string2float(string? str)
        {
            if (string.IsNullOrEmpty(str)) return 0;
            return float.Parse(str, NumberStyles.Float, CultureInfo.InvariantCulture);
        }

        public static double string2double(string? str)
        {
            if (string.IsNullOrEmpty(str)) return 0;
            return double.Parse(str, NumberStyles.Float, CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Typed read of <paramref name="key"/>: default when absent; int through <see cref="string2int"/> of the value's text;
        /// string as the value's text; otherwise the value itself, which must be a T (else a failure is thrown).
        /// </summary>
        public static T? JsonData<T>(JsonObject? obj, string? key)
        {
            if (obj == null || key == null || !obj.TryGetPropertyValue(key, out JsonNode? node) || node == null) return default;
            if (typeof(T) == typeof(int)) return (T)(object)string2int(TextOf(node));
            if (typeof(T) == typeof(string)) return (T)(object)TextOf(node);
            if (node is T typed) return typed;
            if (node is JsonValue value) return value.GetValue<T>();
            throw new InvalidCastException($"json value of \"{key}\" is not a {typeof(T).Name}");
        }

        /// <summary>Text form of a JSON value: strings as they are, numbers in decimal, booleans "True"/"False", objects and arrays as JSON.</summary>
        public static string TextOf(JsonNode? node)
        {
            if (node == null) return "";
            if (node is JsonValue value)
            {
                switch (value.GetValueKind())
                {
                    case JsonValueKind.String: return value.GetValue<string>() ?? "";
                    case JsonValueKind.True: return "True";
                    case JsonValueKind.False: return "False";
                    case JsonValueKind.Null: return "";
                }
            }
            return node.ToJsonString();
        }

        // A repeated key makes a message ambiguous, and the nodes of such a document throw when they are read:
        // every message is parsed with unique keys, so it is refused up front instead.
        static readonly JsonDocumentOptions UniqueKeys = new JsonDocumentOptions { AllowDuplicateProperties = false };

        /// <summary>
        /// Parses <paramref name="text"/> as JSON with unique keys; false when it is not JSON or an object in it repeats
        /// a key. <paramref name="node"/> is null for the JSON literal null.
        /// </summary>
        public static bool TryParseJson(string? text, out JsonNode? node)
        {
            node = null;
            if (string.IsNullOrEmpty(text)) return false;
            try { node = JsonNode.Parse(text, null, UniqueKeys); return true; }
            catch (JsonException) { return false; }
        }

        /// <summary>Parses <paramref name="text"/> as JSON; null when it is not JSON or an object in it repeats a key.</summary>
        public static JsonNode? ParseNode(string? text) => TryParseJson(text, out JsonNode? node) ? node : null;

        /// <summary>Parses <paramref name="text"/> as a JSON object; null when it is not one or repeats a key.</summary>
        public static JsonObject? ParseObject(string? text) => ParseNode(text) as JsonObject;

        /// <summary>True when <paramref name="text"/> is JSON but an object in it repeats a key.</summary>
        public static bool HasRepeatedKey(string? text)
        {
            if (string.IsNullOrEmpty(text)) return false;
            try { using (JsonDocument.Parse(text)) { } }
            catch (JsonException) { return false; }
            try { using (JsonDocument.Parse(text, UniqueKeys)) { } }
            catch (JsonException) { return true; }
            return false;
        }

        /// <summary>Milliseconds since 1970-01-01 UTC, to the nearest millisecond.</summary>
        public static long getNowTime() => Timer.GetTimeStamp(true);

        /// <summary>Parks <paramref name="action"/> as the one deferred action, replacing any parked one.</summary>
        public static void CallFuncLater(Action action)
        {
            EventMgr.Ins.RemoveAllListener(CustomEvent.CallFuncNow);
            EventMgr.Ins.AddEventListener(CustomEvent.CallFuncNow, () => action?.Invoke());
        }

        /// <summary>
        /// Runs the parked action, if any, then clears the slot: an action parked while it runs is cleared with it,
        /// and an action that throws is cleared all the same.
        /// </summary>
        public static void CallFuncNow()
        {
            try
            {
                EventMgr.Ins.DispachEvent(CustomEvent.CallFuncNow);
            }
            finally
            {
                EventMgr.Ins.RemoveAllListener(CustomEvent.CallFuncNow);
            }
        }
    }
}
