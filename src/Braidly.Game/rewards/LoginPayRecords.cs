/*
 * Plain value records and callback signatures for login and payment results. The constructors take
 * just an id and give the other fields neutral values, which the code building a result then
 * overwrites.
 */
using System.Text.Json.Nodes;

namespace Braidly.Game
{
    /// <summary>The logged-in user as the host's login reply describes it.</summary>
    public struct UserInfo
    {
        public int userId;
        public int gender;
        public int headIndex;
        public string nickName;
        public string language;
        public string picUrl;
        public float platCoin;
        public string openId;
        public long timeExpire;
        public string deviceToken;
        public JsonObject? loginInfo;

        /// <summary>
        /// Sets the strings to "" so readers need no null check; a default UserInfo skips this
        /// constructor and leaves them null.
        /// </summary>
        public UserInfo(int userId)
        {
            this.userId = userId;
            gender = 0;
            headIndex = 0;
            nickName = "";
            language = "";
            picUrl = "";
            platCoin = 0;
            openId = "";
            timeExpire = 0;
            deviceToken = "";
            loginInfo = null;
        }
    }

    /// <summary>A purchased item: the pay request's goods and the host's result.</summary>
    public struct ItemInfo
    {
        public int id;
        public int count;
        public float price;
        public string desc;
        public string name;
        public string extra;

        /// <summary>
        /// As with UserInfo, a default ItemInfo bypasses these values and has null strings.
        /// </summary>
        public ItemInfo(int id)
        {
            this.id = id;
            count = 0;
            price = 0;
            desc = "";
            name = "";
            extra = "";
        }
    }

    /// <summary>Result codes of the login and pay callbacks.</summary>
    public enum CallBackCode { BACK_FAILED = 0, BACK_SUCCESS = 1, BACK_CANCLE = 2 }

    /// <summary>
    /// The bool cannot tell a cancelled login from a failed one. The struct arrives as a copy, but
    /// loginInfo still refers to the same JSON object.
    /// </summary>
    public delegate void LoginFunc(bool ret, UserInfo userInfo);
    public delegate void PayFunc(bool ret, ItemInfo item);
}
