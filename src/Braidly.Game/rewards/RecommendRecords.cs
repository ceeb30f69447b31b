/*
 * Data holders for recommended games: a RecommendInfo starts with its key alone, and its icon and
 * game parts are attached separately.
 */
using System.Text.Json.Nodes;

namespace Braidly.Game
{
    public sealed class IconInfo
    {
        public string icon;
        public int iconType;
        public int pos;

        public IconInfo(string icon)
        {
            this.icon = icon;
            iconType = 1;
            pos = 1;
        }
    }

    public sealed class GameInfo
    {
        public int gameId;
        public int gameType;
        public string downloadUrl;
        public int newVersion;
        public JsonObject? extend;

        /// <summary>
        /// A version of -1 marks a record whose newVersion has not been filled in; extend stays
        /// null until assigned.
        /// </summary>
        public GameInfo(int id)
        {
            gameId = id;
            gameType = 1;
            newVersion = -1;
            downloadUrl = "";
        }
    }

    /// <summary>A recommended game by its key (MD5 of "p_p_p" for position p).</summary>
    public sealed class RecommendInfo
    {
        public string key;
        /// <summary>
        /// Both parts are null after construction, so check each before use.
        /// </summary>
        public IconInfo? iconInfo;
        public GameInfo? gameInfo;

        public RecommendInfo(string key) => this.key = key;
    }

    public delegate void GetRecommendFunc(bool ret, RecommendInfo recommedn, int index);
}
