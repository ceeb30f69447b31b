using Braidly.Engine;

namespace Braidly.Game
{
    /// <summary>An int kept in the stored preferences: the stored value when the key exists, else the in-memory one.</summary>
    public sealed class StoredInt
    {
        readonly string key;
        int value;

        public StoredInt(string key, int initial)
        {
            this.key = key;
            value = initial;
        }

        /// <summary>Writes go through the preference store without flushing it.</summary>
        public int Value
        {
            get => Preferences.HasKey(key) ? Preferences.GetInt(key, value) : value;
            set
            {
                this.value = value;
                Preferences.SetInt(key, value);
            }
        }
    }
}
