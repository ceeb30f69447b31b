using System.Diagnostics.CodeAnalysis;

namespace Braidly.Game
{
    /// <summary>Handler behind <see cref="Prefs"/>: (type "SET"/"GET", key, value) → answer.</summary>
    public delegate string? PrefsHandler(string type, string key, string? value);

    /// <summary>
    /// The SDK's door to the stored preferences. Works once the SDK host object (<see cref="App"/>)
    /// has installed <see cref="PrefsEvent"/>; before that, writes are dropped and reads give the default.
    /// </summary>
    public static class Prefs
    {
        public static PrefsHandler? PrefsEvent { get => GameSession.Current.PrefsEvent; set => GameSession.Current.PrefsEvent = value; }

        public static void SetItem(string key, string? value)
        {
            PrefsEvent?.Invoke("SET", key, value);
        }

        [return: NotNullIfNotNull(nameof(value))]
        public static string? GetItem(string key, string? value)
        {
            var handler = PrefsEvent;
            return handler == null ? value : handler("GET", key, value) ?? value;
        }

        /// <summary>
        /// Stores <paramref name="value"/> encrypted (see <see cref="SecretBox"/>); the preference never holds it in clear.
        /// False when the key file is unusable: the preference keeps what it held.
        /// </summary>
        public static bool SetSecretItem(string key, string? value)
        {
            if (!SecretBox.TryProtect(value, out string? protectedText)) return false;
            SetItem(key, protectedText);
            return true;
        }

        /// <summary>Reads a value stored with <see cref="SetSecretItem"/> back in clear; <paramref name="value"/> when absent or unreadable.</summary>
        [return: NotNullIfNotNull(nameof(value))]
        public static string? GetSecretItem(string key, string? value)
        {
            string? stored = GetItem(key, null);
            if (string.IsNullOrEmpty(stored)) return value;
            return SecretBox.TryUnprotect(stored, out string? clear) ? clear : value;
        }
    }
}
