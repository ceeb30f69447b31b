/*
 * Builds pipe-separated analytics lines and hands them to the host through DoAction. The
 * event-specific methods pack their values into a list, whose order is the field order on the
 * line, and pass it to SendEvent. Play time needs a pair of calls: StartGame stores a timestamp,
 * and endGame reports the time elapsed since then.
 */
using System.Collections;

namespace Braidly.Game
{
    /// <summary>SDK module: analytics events, one line "H5GC|platform|time|user|event|…" each, handed to the host as action 70.</summary>
    public class GFW_Report : BaseModule
    {
        public const int ActionReport = 70;
        public const int EventStandStartGame = 1009, EventCustom = 1017, EventPlayGame = 1021, EventUnlockLevel = 1023, EventClickRecommend = 1025;

        long _startGame;

        /// <summary>Sends event <paramref name="eventId"/> with a text or a list of values after the base.</summary>
        public void SendEvent(int eventId, object data)
        {
            var plat = GameSDK.GamePlat;
            string line = string.Format("H5GC|{0}|{1}|{2}|{3}", plat.PlatName, Timer.GetTimeStamp(false), plat.UserID, eventId);
            switch (data)
            {
                case string text:
                    line += "|" + text;
                    break;
                // An empty list adds nothing, so the line then ends at the event id.
                case IList list:
                    foreach (object value in list) line += "|" + RewardRequest.Text(value);
                    break;
                // Null also lands here, since it matches neither pattern; the event is dropped
                // with a warning only.
                default:
                    Debuger.LogWarning("不支持的上报格式");
                    return;
            }
            plat.DoAction(ActionReport, line);
        }

        public void SendCustomEvent(string module, string eventName, int step)
        {
            SendEvent(EventCustom, new List<object> { module, eventName, step, 0, "0" });
        }

        public void SendStandStartGame()
        {
            Debuger.Log("开始对局,帐单1009");
            SendEvent(EventStandStartGame, new List<object> { 1 });
        }

        /// <summary>Play time in seconds; below 1 nothing is sent.</summary>
        public void SendPlayGame(long time)
        {
            if (time < 1) return;
            Debuger.Log(string.Format("游戏时长上报,帐单1021,时长 = {0}", time));
            SendEvent(EventPlayGame, new List<object> { time });
        }

        /// <summary>
        /// A second call before endGame overwrites the stored start, so only the later round is
        /// timed.
        /// </summary>
        public void StartGame()
        {
            _startGame = Timer.GetTimeStamp(false);
            SendStandStartGame();
        }

        /// <summary>
        /// Zero means no round is open. With a start of 1000 and an end of 1090 it sends 90; equal
        /// stamps give 0, which SendPlayGame drops.
        /// </summary>
        public void endGame()
        {
            if (_startGame == 0)
            {
                Debuger.Log("游戏开始时间为0 丢弃本次上报");
                return;
            }
            SendPlayGame(Timer.GetTimeStamp(false) - _startGame);
            // Clearing the start keeps a repeated call from reporting the same round twice.
            _startGame = 0;
        }

        public void SendClickRecommendGame(int appid, string icon, int index)
        {
            Debuger.Log("点击互推小游戏上报 ,账单1025");
            SendEvent(EventClickRecommend, new List<object> { appid, icon, index });
        }
    }
}
