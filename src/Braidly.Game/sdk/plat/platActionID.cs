/*
 * Holds the numeric ids exchanged with the native host and turns an action id back into its member
 * name for logging. Actions and events overlap in value, so a number alone does not tell which is
 * meant and the enum's own ToString may pick either name. PlatActionNames therefore reflects over
 * the enum once, keeps the members with the action prefix in a dictionary, and answers lookups
 * from it. The member names are thus data: renaming one changes the log text, or drops it from the
 * lookup.
 */
namespace Braidly.Game
{
    /// <summary>
    /// Action ids sent to the native host and event ids of its "action" results. The two number spaces share
    /// this list, so several values occur twice; <see cref="PlatActionNames"/> names an action id unambiguously.
    /// </summary>
    public enum platActionID
    {
        /// <summary>
        /// Only the first value is written; the rest count up by one, from actionShowUrl = 2 to
        /// actionLoginBySDKName = 67. Inserting, removing or reordering a member here shifts every
        /// id after it up to 67, so add new ids below with explicit values.
        /// </summary>
        actionCopyToClipboard = 1, actionShowUrl, actionShockPhone, actionShowToast, actionCommunity, actionExitGame,
        actionGetTime, actionGetDate, actionGetVersionName, actionGetImei, actionGetChannelId, actionOpenBrowsers,
        actionConnectStatus, actionUpdate, actionNotifyPay, actionMoreGame, actionAboutGame, actionMusicEnable,
        actionBindMobile, actionMobileOS, actionMobileResolution, actionWifiStatus, actionMobClickAgent, actionBuyWithDlg,
        actionGetGameType, actionGetResPath, actionGetLoginInfo, actionExistMoreGame, actionWebView, actionSlideMenu,
        actionGetCoin, actionBrokenProtecked, actionGameReport, actionPopWebView, actionBuyDirect, actionLangugang,
        actionGetNetwork, actionGetCarrier, actionSetLoginSuccess, actionGetGameVer, actionDataReport, actionPayByOrders,
        actionGetUsableBills, actionCallPhon, actionSendMsg, actionGetDownPath, actionSwitchMainAc, actionCanclePayByOrders,
        actionIsDrawerLocked, actionCanThirdPartyPay, actionBuyWithThirdParty, actionOPEN_CAMERA, actionCLEAN_WEBHEAD,
        actionGET_HEADPTAH, actionGET_NewPlayerOption, actionGET_ALIPAY, actionDefined_Head, actionGet_WebItemCommomUrl,
        actionGet_WebCommomUrlStr, actionQueryGameFrindsInfo, actionSendToQQGameFriends, actionSendToWXGameFriedns,
        actionSendToQQ, actionSendToWX, actionSendToQQWithPhoto, actionSendToWXWithPhoto, actionLoginBySDKName,

        /// <summary>
        /// From here each value is explicit, so order carries no meaning and gaps such as 68 and 70
        /// belong to no action.
        /// </summary>
        actionLorvikMoreGame = 69,
        actionExitGameCallBack = 71,
        actionGameShare = 78,
        actionShopThirPay = 85,
        actionShopItenThirPay = 86,
        actionThirdPayBySpecial = 87,
        actionNewLoginByYSDK = 88,
        action_XWBind = 93,
        actionPersistentDataPath = 103,
        actionBlockSize = 104,
        actionQueryPhoneType = 100,
        actionLogOut = 112,
        actionLoginYunWa = 116,
        actionLogoutYunWa = 117,
        actionRealName = 125,
        actionBuiltGame = 120,
        action_SetGameId = 127,
        action_SetGameVersion = 128,
        action_CreateAdvert = 135,
        action_ShowAdvert = 136,
        action_RemoveAdvert = 143,
        action_Plat_Login_Type = 152,
        action_GetAdvertType = 159,
        actionViedoBase = 1000,
        actionLoginViedo = 1001,
        actionOpenOtherViedo = 1002,
        actionOpenSelfViedo = 1003,
        actionSearchUserlist = 1004,
        actionLogoutViedo = 1005,

        /// <summary>
        /// Events reuse action numbers: 112 is both actionLogOut and eventLogoutByYSDK, and 1000 to
        /// 1005 occur in both groups. Zero has no action, so PlatActionNames.Of(0) gives "0".
        /// </summary>
        eventTimeoutDialog = 0,
        eventGameVersion = 1,
        eventMinSDKVersion = 2,
        eventPlatLabel = 101,
        eventPlatData = 102,
        eventPlatWebData = 103,
        eventPlatPCBH = 104,
        eventPlatPersonalized = 105,
        eventPlayUsableBills = 106,
        eventPlayGET_GAME_COINS = 107,
        eventPICTURE_STORAGE_PATH = 108,
        eventDEVICE_TOKEN = 109,
        eventSHOW_PLAYING_USER_INFO = 110,
        eventLogoutByYSDK = 112,
        eventYunWaBuy = 115,
        eventPlatCoinChange = 116,
        eventPlatRelationNotify = 120,
        eventPlatShareNotify = 121,
        eventPlatPayStart = 122,
        eventPlatRealName = 142,
        eventPlatLoginByYSDK = 131,
        eventPlatXWBind = 135,
        event_CreateAdvert = 145,
        event_ShowAdvert = 146,
        eventViedoBase = 1000,
        eventViedoState = 1001,
        eventViedoLoginState = 1002,
        eventViedoNotice = 1003,
        eventViedoSearchBack = 1004,
        eventViedoTouch = 1005,
    }

    /// <summary>Names of action ids for log lines (the action member, never the event sharing its value).</summary>
    public static class PlatActionNames
    {
        /// <summary>
        /// Filled when the type is initialised and only read afterwards, so lookups need no lock.
        /// </summary>
        static readonly Dictionary<int, string> actionNames = BuildNames();

        /// <summary>The action member's name, or the number when no action has it.</summary>
        public static string Of(int id) => actionNames.TryGetValue(id, out string? name) ? name : id.ToString();

        /// <summary>
        /// Maps 112 to "actionLogOut"; 145 belongs only to an event, gets no entry, and Of returns
        /// "145".
        /// </summary>
        static Dictionary<int, string> BuildNames()
        {
            var names = new Dictionary<int, string>();
            // Public static fields are the enum members; the instance field holding the enum's
            // value is left out.
            foreach (var field in typeof(platActionID).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            {
                // The prefix also matches names starting with "action_"; an action named otherwise
                // would be logged as a number.
                if (!field.Name.StartsWith("action", StringComparison.Ordinal)) continue;
                // TryAdd keeps an existing entry instead of throwing, which would otherwise fail
                // type initialisation if two actions shared a value.
                names.TryAdd((int)field.GetValue(null)!, field.Name); // a static enum field always has its value
            }
            return names;
        }
    }
}
