namespace Braidly.Game
{
    /// <summary>A login type the host supports: its name, the text passed to the host, and how it is sent ("login" or "action88").</summary>
    public struct PLAT_LOGIN_TYPE
    {
        public string _type;
        public string _param;
        public string _methon;

        public PLAT_LOGIN_TYPE(string type, string methon, string param)
        {
            _type = type;
            _methon = methon;
            _param = param;
        }

        public string type => _type;
        public string param => _param;
        public string methon => _methon;

        /// <summary>The only login types the bridge can register, by name.</summary>
        public static readonly IReadOnlyDictionary<string, PLAT_LOGIN_TYPE> BuiltIn = new Dictionary<string, PLAT_LOGIN_TYPE>
        {
            ["ysdk_wx"] = new PLAT_LOGIN_TYPE("ysdk_wx", "action88", "WX_LOGIN"),
            ["wx_88"] = new PLAT_LOGIN_TYPE("wx_88", "action88", "WX_LOGIN"),
            ["ysdk_qq"] = new PLAT_LOGIN_TYPE("ysdk_qq", "action88", "QQ_LOGIN"),
            ["guest_88"] = new PLAT_LOGIN_TYPE("guest_88", "action88", "GUEST_LOGIN"),
            ["fb_88"] = new PLAT_LOGIN_TYPE("fb_88", "action88", "FB_LOGIN"),
            ["default"] = new PLAT_LOGIN_TYPE("default", "login", ""),
        };
    }
}
