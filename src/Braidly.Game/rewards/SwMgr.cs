using System.Text.Json;
using System.Text.Json.Nodes;

namespace Braidly.Game
{
    /// <summary>
    /// The switch values the game uses, with built-in defaults, read from the remote "GameCfg" object; and the
    /// spacing rules of interstitials and double-bonus levels.
    /// </summary>
    public sealed class SwMgr
    {
        public static SwMgr Ins => GameSession.Current.SwMgr ??= new SwMgr();

        public bool showBonus = true;
        public int closePacketTimes = 2;
        public int pass_Ad_Gap;
        public List<int> pass_Ad_level = new List<int>();
        public int fail_Ad_Gap;
        public List<int> fail_Ad_level = new List<int>();
        public int leave_Ad_Gap = 5;
        public List<int> bubblePackTime = new List<int>();
        public int DoubleRedPack_Gap;
        public List<int> DoubleRedPack_Level = new List<int>();
        public int interstitialVideoGap = 60;
        public int fiveStars = 1;
        public int phoneOpen;

        /// <summary>Leaves since the last leave interstitial.</summary>
        public int closeViewTimes;
        /// <summary>Closes of the unopened packet since its last interstitial.</summary>
        public int refusePacketTimes;
        /// <summary>A switch configuration has been read in this run.</summary>
        public bool loginSuc;

        /// <summary>The cash-out layer is on: the server switch and the red-packet service.</summary>
        public bool ShowBonus => showBonus && GameSDK.ModuleMgr.Module<GFW_Redpack>().ShowRedpack();

        /// <summary>Reads the "GameCfg" object of a switch entry; list values add behind the existing entries.</summary>
        public void InitSwKey(JsonObject? data)
        {
            if (data?["GameCfg"] is not JsonObject cfg) return;
            Debuger.Log("swc = " + cfg.ToJsonString());
            ReadBool(cfg, "showBonus", ref showBonus);
            ReadInt(cfg, "closePacketTimes", ref closePacketTimes);
            ReadInt(cfg, "pass_Ad_Gap", ref pass_Ad_Gap);
            Debuger.Log("pass_ad_gap=" + pass_Ad_Gap);
            ReadList(cfg, "pass_Ad_level", pass_Ad_level);
            ReadInt(cfg, "fail_Ad_Gap", ref fail_Ad_Gap);
            ReadList(cfg, "fail_Ad_level", fail_Ad_level);
            ReadInt(cfg, "leave_Ad_Gap", ref leave_Ad_Gap);
            ReadList(cfg, "bubblePackTime", bubblePackTime);
            ReadInt(cfg, "DoubleRedPack_Gap", ref DoubleRedPack_Gap);
            ReadList(cfg, "DoubleRedPack_Level", DoubleRedPack_Level);
            ReadInt(cfg, "interstitialVideoGap", ref interstitialVideoGap);
            ReadInt(cfg, "fiveStars", ref fiveStars);
            ReadInt(cfg, "phoneOpen", ref phoneOpen);
        }

        static void ReadBool(JsonObject cfg, string key, ref bool field)
        {
            if (!cfg.TryGetPropertyValue(key, out JsonNode? node) || node is not JsonValue value) return;
            switch (value.GetValueKind())
            {
                case JsonValueKind.True: field = true; break;
                case JsonValueKind.False: field = false; break;
                case JsonValueKind.Number: field = value.GetValue<double>() != 0; break;
                case JsonValueKind.String:
                    if (bool.TryParse(value.GetValue<string>().Trim(), out bool parsed)) field = parsed;
                    break;
            }
        }

        static void ReadInt(JsonObject cfg, string key, ref int field)
        {
            if (cfg.TryGetPropertyValue(key, out JsonNode? node) && node != null) field = Util.string2int(Util.TextOf(node));
        }

        static void ReadList(JsonObject cfg, string key, List<int> list)
        {
            if (!cfg.TryGetPropertyValue(key, out JsonNode? node) || node == null) return;
            if (Util.ParseNode(Util.TextOf(node)) is not JsonArray array) return;
            foreach (JsonNode? element in array) list.Add(Util.string2int(Util.TextOf(element)));
        }

        /// <summary>Win interstitial: every (gap + 1) levels from level 1, except the listed levels.</summary>
        public bool IsShowWinInterAd(int level) => Spaced(level, pass_Ad_Gap) && !pass_Ad_level.Contains(level);

        /// <summary>Restart interstitial: the same rule with the fail values.</summary>
        public bool IsShowLoseInterAd(int level) => Spaced(level, fail_Ad_Gap) && !fail_Ad_level.Contains(level);

        /// <summary>Double bonus: the listed levels, and every (gap + 1) levels from level 1.</summary>
        public bool IsDoubleBonus(int level) => DoubleRedPack_Level.Contains(level) || Spaced(level, DoubleRedPack_Gap);

        /// <summary>Counts a leave; true on every <see cref="leave_Ad_Gap"/>-th.</summary>
        public bool isShowCloseInterAd()
        {
            int count = closeViewTimes + 1;
            closeViewTimes = count < leave_Ad_Gap ? count : 0;
            return count >= leave_Ad_Gap;
        }

        static bool Spaced(int level, int gap)
        {
            int step = gap + 1;
            if (step <= 0) return false; // a negative gap below -1 never qualifies
            return (level - 1) % step == 0;
        }

    }
}
