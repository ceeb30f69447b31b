using System.Collections;
using System.Globalization;
using Braidly.Engine;

namespace Braidly.Game
{
    /// <summary>
    /// The game-side front of the cash-out layer: creates and receives the one pending red packet, keeps the daily
    /// counters and one-time flags in the stored preferences, runs the bubble countdown and the daily reset, and
    /// stores the prize center's pieces and taken bubble prizes. Main thread only.
    /// </summary>
    public sealed class BonusMgr
    {
        public const string SceneNewPlayer = "1", SceneOther = "2";
        public const int EmptyListBubbleSeconds = 20;
        /// <summary>Re-creations after failed receptions before one reception gives up.</summary>
        public const int MaxRecreations = 3;
        /// <summary>Localisation key of the toast of a packet that could not be created.</summary>
        public const string PacketFailedToast = "toast.packetFailed";
        public const int DailyBonusNum = 3, DailyBubbleAdTime = 2, DailyTurntableNum = 10, BubblePrizeIds = 16;
        const string DayFormat = "yyyy-MM-dd";

        public static BonusMgr Ins => GameSession.Current.BonusMgr ??= new BonusMgr();

        /// <summary>
        /// Each step of the bubble countdown, with the seconds left: the main screen shows them on its bubble
        /// (<c>RefreshBubbleTimes</c>) while it exists, listening from its creation to its destruction.
        /// </summary>
        public event Action<long>? BubbleTimeChanged;

        /// <summary>The packet created last and not yet received, or null.</summary>
        public RedPackBackInfo? redPackInfo;
        public string sceneId = "";
        public long leftBubbleTime = 60;
        Sequence? countdown;

        readonly StoredInt isNewPlayer = new StoredInt("isNewPlayer", 0);
        readonly StoredInt signDay = new StoredInt("signDay", 0);
        readonly StoredInt isSign = new StoredInt("isSign", 0);
        readonly StoredInt bonusNum = new StoredInt("bonusNum", 0);
        readonly StoredInt bubbleIndex = new StoredInt("bubbleIndex", 0);
        readonly StoredInt bubbleAdTime = new StoredInt("bubbleAdTime", 2);
        readonly StoredInt turntableNum = new StoredInt("turntableNum", 10);
        readonly StoredInt turntableExtraNum = new StoredInt("turntableExtraNum", 0);
        readonly StoredInt isShowPrizeQuit = new StoredInt("isShowPrizeQuit", 0);
        readonly StoredInt isGuide = new StoredInt("isGuide", 0);
        readonly StoredInt isFiveStar = new StoredInt("isFiveStar", 0);
        readonly StoredInt isPrizeCenterGuide = new StoredInt("isPrizeCenterGuide", 0);
        public int IsNewPlayer { get => isNewPlayer.Value; set => isNewPlayer.Value = value; }
        public int SignDay { get => signDay.Value; set => signDay.Value = value; }
        public int IsSign { get => isSign.Value; set => isSign.Value = value; }
        public int BonusNum { get => bonusNum.Value; set => bonusNum.Value = value; }
        public int BubbleIndex { get => bubbleIndex.Value; set => bubbleIndex.Value = value; }
        public int BubbleAdTime { get => bubbleAdTime.Value; set => bubbleAdTime.Value = value; }
        public int TurntableNum { get => turntableNum.Value; set => turntableNum.Value = value; }
        public int TurntableExtraNum { get => turntableExtraNum.Value; set => turntableExtraNum.Value = value; }
        public int IsShowPrizeQuit { get => isShowPrizeQuit.Value; set => isShowPrizeQuit.Value = value; }
        public int IsGuide { get => isGuide.Value; set => isGuide.Value = value; }
        public int IsFiveStar { get => isFiveStar.Value; set => isFiveStar.Value = value; }
        public int IsPrizeCenterGuide { get => isPrizeCenterGuide.Value; set => isPrizeCenterGuide.Value = value; }

        /// <summary>End of the running bubble interval (Unix ms as text); "" when none runs.</summary>
        public string BubbleEndTime
        {
            get => Preferences.GetString("bubbleEndTime", "");
            set => Preferences.SetString("bubbleEndTime", value ?? "");
        }

        static GFW_Redpack Redpack => GameSDK.ModuleMgr.Module<GFW_Redpack>();

        /// <summary>Balance of the red-packet account, in hundredths.</summary>
        /// <summary>The cached balance; 0 until the red-packet service has sent the account.</summary>
        public double myMoney() => Redpack?.RedPackInfo.balance ?? 0;

        /// <summary>Creates a packet for <paramref name="scenenId"/> and keeps it as the pending one; false at once while the bonus layer is off.</summary>
        public void CreateRedPacket(string scenenId, Action<bool> callback)
        {
            if (!SwMgr.Ins.ShowBonus)
            {
                callback?.Invoke(false);
                return;
            }
            Redpack.CreateRedPacket(scenenId, info =>
            {
                if (info.ret)
                {
                    Debuger.Log("生成红包成功,当前金额:" + Money(myMoney()) + "-" + Money(info.amount));
                    redPackInfo = info;
                    sceneId = scenenId;
                }
                callback?.Invoke(info.ret);
            }, false, false);
        }

        /// <summary>
        /// Receives the pending packet; <paramref name="callback"/> gets the amount. A refused reception creates a new
        /// packet for the same scene and tries again, at most <see cref="MaxRecreations"/> times.
        /// </summary>
        public void ReceiveRedPacket(Action<double> callback) => Receive(callback, 0);

        void Receive(Action<double> callback, int recreations)
        {
            if (!SwMgr.Ins.ShowBonus) return;
            RedPackBackInfo? pending = redPackInfo;
            if (pending == null)
            {
                Debuger.LogError("redId is null");
                return;
            }
            Redpack.ReceiveRedPacket(pending.redKey, info =>
            {
                if (!info.ret)
                {
                    Debuger.Log("领取红包失败>>>>>" + info.errMsg);
                    if (recreations >= MaxRecreations)
                    {
                        GameLanguage.Toast(PacketFailedToast);
                        return;
                    }
                    CreateRedPacket(sceneId, created =>
                    {
                        if (created) Receive(callback, recreations + 1);
                        else GameLanguage.Toast(PacketFailedToast);
                    });
                    return;
                }
                Debuger.Log("领取红包成功" + "True" + "当前金额:" + Money(myMoney()) + "-" + Money(pending.amount));
                GameManager.ToRefreshWithDraw();
                callback?.Invoke(info.amount);
                redPackInfo = null;
                sceneId = "";
            });
        }

        static string Money(double amount) => RewardRequest.Text(amount);

        /// <summary>Starts (or continues) the bubble interval and its once-a-second countdown. <paramref name="time"/> is not used.</summary>
        public void StartPacketCounter(int time)
        {
            Debuger.Log("开始倒计时");
            StopCountdown();
            List<int> intervals = SwMgr.Ins.bubblePackTime;
            int n = intervals.Count;
            long now = Util.getNowTime();
            if (string.IsNullOrEmpty(BubbleEndTime))
            {
                // An index left outside the list (an empty list leaves -1) is brought back into it.
                int index = n == 0 ? 0 : Math.Clamp(BubbleIndex, 0, n - 1);
                long seconds = n == 0 ? EmptyListBubbleSeconds : intervals[index];
                BubbleEndTime = (now + seconds * 1000).ToString(CultureInfo.InvariantCulture);
                leftBubbleTime = seconds;
                BubbleIndex = Math.Min(index + 1, n - 1);
            }
            else
            {
                long end = Util.string2long(BubbleEndTime);
                if (now <= end)
                {
                    leftBubbleTime = (end - now) / 1000;
                }
                else
                {
                    leftBubbleTime = 0;
                    ShowBubbleTime(0);
                }
            }
            countdown = MonoStub.Ins.StartSequence(Countdown());
        }

        /// <summary>Shows b, b − 1, …, 0 one real second apart, then stops at 0.</summary>
        IEnumerator Countdown()
        {
            while (true)
            {
                ShowBubbleTime(leftBubbleTime);
                if (leftBubbleTime <= 0) yield break;
                leftBubbleTime--;
                yield return new WaitRealSeconds(1f);
            }
        }

        void ShowBubbleTime(long seconds) => BubbleTimeChanged?.Invoke(seconds);

        void StopCountdown()
        {
            countdown?.Stop();
            countdown = null;
        }

        /// <summary>True once today's login was already seen; the first call of a local day stores the day and answers false.</summary>
        public bool IsLoginedToday() => SeenToday("lastLogintime");

        /// <summary>Like <see cref="IsLoginedToday"/> for "signTime"; the first call of a day also runs the daily reset.</summary>
        public bool IsSignToday()
        {
            if (SeenToday("signTime")) return true;
            DailyReset();
            return false;
        }

        static bool SeenToday(string key)
        {
            DateTime today = Timer.UtcNow().ToLocalTime().Date;
            string stored = Preferences.GetString(key, "");
            if (DateTime.TryParseExact(stored, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime day) && day.Date == today)
                return true;
            Preferences.SetString(key, today.ToString(DayFormat, CultureInfo.InvariantCulture));
            Preferences.Save();
            return false;
        }

        void DailyReset()
        {
            IsSign = 1;
            BonusNum = DailyBonusNum;
            BubbleEndTime = "";
            BubbleIndex = 0;
            BubbleAdTime = DailyBubbleAdTime;
            TurntableNum = DailyTurntableNum;
            TurntableExtraNum = 0;
            IsShowPrizeQuit = 0;
            SetAllInitPlayerInfo();
        }

        /// <summary>Makes the prize bubbles of items 1 to 16 available again.</summary>
        public void SetAllInitPlayerInfo()
        {
            for (int i = 1; i <= BubblePrizeIds; i++)
            {
                string key = "bubblePrize" + i;
                if (Preferences.HasKey(key)) Preferences.DeleteKey(key);
            }
        }

        public void addPrizeNum(float num, int itemId)
        {
            float sum = getPrizeNum(itemId) + num;
            Preferences.SetString("prizeInfoNum" + itemId, sum.ToString(CultureInfo.InvariantCulture));
        }

        public float getPrizeNum(int itemId)
        {
            string stored = Preferences.GetString("prizeInfoNum" + itemId, "0");
            return float.TryParse(stored, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) ? value : 0f;
        }

        public void setBubblePrize(int itemId) => Preferences.SetInt("bubblePrize" + itemId, 0);

        /// <summary>1 while the prize bubble of the item can be taken, 0 once taken today.</summary>
        public int getBubblePrize(int itemId) => Preferences.GetInt("bubblePrize" + itemId, 1);

    }
}
