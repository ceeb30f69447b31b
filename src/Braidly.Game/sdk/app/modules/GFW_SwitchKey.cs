using System.Text.Json.Nodes;

namespace Braidly.Game
{
    public delegate void SwitchKeyDelegate(bool isSuccess, JsonObject data);

    /// <summary>SDK module: the remote switches. The switch request belongs to the rewards client.</summary>
    public class GFW_SwitchKey : BaseModule
    {
        /// <summary>The last successful switch reply, or null.</summary>
        protected JsonObject _switchKey;

        /// <summary>Told with each switch-key result.</summary>
        public event SwitchKeyDelegate gfw_SwitchKeyHandle;

        /// <summary>The text form of member <paramref name="key"/> of the last reply, or "".</summary>
        public string GetSwitchByKey(string key)
        {
            if (_switchKey == null || !_switchKey.TryGetPropertyValue(key, out JsonNode value)) return "";
            return Util.TextOf(value);
        }

        protected void RaiseSwitchKey(bool isSuccess, JsonObject data) => gfw_SwitchKeyHandle?.Invoke(isSuccess, data);
    }
}
