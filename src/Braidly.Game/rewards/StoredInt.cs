using Braidly.Engine;

namespace Braidly.Game
{
    /// <summary>
    /// An int kept in the stored preferences, with its default while the key is absent. The stored value is the
    /// only copy: a store that is reset (a new data folder, a fresh run) gives the default again, never a value
    /// left in memory from before.
    /// </summary>
    public sealed class StoredInt
    {
        readonly string key;
        readonly int initial;

        public StoredInt(string key, int initial)
        {
            this.key = key;
            this.initial = initial;
        }

        /// <summary>Writes go through the preference store without flushing it.</summary>
        public int Value
        {
            get => Preferences.GetInt(key, initial);
            set => Preferences.SetInt(key, value);
        }
    }
}
