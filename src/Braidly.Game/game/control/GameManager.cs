/*
 * Passes game-wide events between classes that do not know each other, and holds a few switches
 * they share. Subscribers use the static events, whose accessors change delegate fields in the
 * current session's Hub; the static raising methods invoke those same fields and do nothing when
 * nobody listens. Since each access goes through GameSession.Current, a listener must be removed
 * under the session it was added in. A new event needs a Hub field, an event, a raising method and
 * an entry in ListenerCounts.
 */
using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// The game's event hub and its global constants and switches. Listeners run in registration order on the
/// raising thread; registration is safe from any thread (the event accessors swap the list atomically). Each session has its own.
/// </summary>
public sealed class GameManager : BaseControl<GameManager>
{
    public const string TAG_PIN_POS = "PinPos";
    public const string TAG_UNTAGGED = "Untagged";
    public const string PIN_1 = "pin1", PIN_2 = "pin2", PIN_3 = "pin3", PIN_4 = "pin4";
    public const string PIN_a = "pina", PIN_b = "pinb", PIN_c = "pinc", PIN_d = "pind", PIN_e = "pine";

    /// <summary>
    /// Looked up on each use and not cached, so a newly begun session is seen at once.
    /// </summary>
    private static Hub H => GameSession.Current.Hub;

    /// <summary>
    /// False makes GameControl.playSoundEffect return before it loads a clip.
    /// </summary>
    public static bool meffectAble { get => H.meffectAble; set => H.meffectAble = value; }
    public static bool shakeAble { get => H.shakeAble; set => H.shakeAble = value; }
    public static float startPlayTime { get => H.startPlayTime; set => H.startPlayTime = value; }
    public static float INV_LEN { get => H.INV_LEN; set => H.INV_LEN = value; }

    public int BULLETID;
    /// <summary>
    /// Kept on the controller instance, unlike the switches above, so these two start at 1 again
    /// whenever a new instance is made.
    /// </summary>
    private int _blood = 1;
    private int _breakType = 1;
    public int blood { get => _blood; set => _blood = value; }
    public int breakType { get => _breakType; set => _breakType = value; }

    /// <summary>
    /// The field is passed by ref because a delegate is immutable: adding or removing a listener
    /// makes a new list, which has to be stored back in the Hub.
    /// </summary>
    public static event Action handler { add => Listeners.Add(ref H.handler, value); remove => Listeners.Remove(ref H.handler, value); }
    public static event Action<PinTarget> pinClickDlg { add => Listeners.Add(ref H.pinClickDlg, value); remove => Listeners.Remove(ref H.pinClickDlg, value); }
    public static event Action startHandler { add => Listeners.Add(ref H.startHandler, value); remove => Listeners.Remove(ref H.startHandler, value); }
    /// <summary>
    /// The argument tells the outcome: 1 from LevelFlow.Won, 0 from GameControl.endGameLost.
    /// </summary>
    public static event Action<int> endGameHandler { add => Listeners.Add(ref H.endGameHandler, value); remove => Listeners.Remove(ref H.endGameHandler, value); }
    public static event Action refreshMoneyHandler { add => Listeners.Add(ref H.refreshMoneyHandler, value); remove => Listeners.Remove(ref H.refreshMoneyHandler, value); }
    public static event Action refreshMoneyTipHandler { add => Listeners.Add(ref H.refreshMoneyTipHandler, value); remove => Listeners.Remove(ref H.refreshMoneyTipHandler, value); }
    /// <summary>
    /// Carries the slow-motion scale and how long it lasts; GameControl.SlowCameraHandler treats a
    /// duration of -1 as having no timed end.
    /// </summary>
    public static event Action<float, float> slowHandler { add => Listeners.Add(ref H.slowHandler, value); remove => Listeners.Remove(ref H.slowHandler, value); }
    public static event Action<SceneObject> changeShowHandler { add => Listeners.Add(ref H.changeShowHandler, value); remove => Listeners.Remove(ref H.changeShowHandler, value); }
    public static event Action playGameHandler { add => Listeners.Add(ref H.playGameHandler, value); remove => Listeners.Remove(ref H.playGameHandler, value); }
    public static event Action pauseGameHandler { add => Listeners.Add(ref H.pauseGameHandler, value); remove => Listeners.Remove(ref H.pauseGameHandler, value); }
    public static event Action resumeGameHandler { add => Listeners.Add(ref H.resumeGameHandler, value); remove => Listeners.Remove(ref H.resumeGameHandler, value); }
    public static event Action<int> loadHandler { add => Listeners.Add(ref H.loadHandler, value); remove => Listeners.Remove(ref H.loadHandler, value); }
    public static event Action closeMoneyHandler { add => Listeners.Add(ref H.closeMoneyHandler, value); remove => Listeners.Remove(ref H.closeMoneyHandler, value); }
    public static event Action<SceneObject> changeSkinHandler { add => Listeners.Add(ref H.changeSkinHandler, value); remove => Listeners.Remove(ref H.changeSkinHandler, value); }
    public static event Action<int> changeKeyHandler { add => Listeners.Add(ref H.changeKeyHandler, value); remove => Listeners.Remove(ref H.changeKeyHandler, value); }
    public static event Action clearRewardProssHandler { add => Listeners.Add(ref H.clearRewardProssHandler, value); remove => Listeners.Remove(ref H.clearRewardProssHandler, value); }
    public static event Action renderClaimInfoHandler { add => Listeners.Add(ref H.renderClaimInfoHandler, value); remove => Listeners.Remove(ref H.renderClaimInfoHandler, value); }

    /// <summary>
    /// Raised by GameControl.initGame and again by LevelFlow.CoinsArrived, so listeners must stand
    /// being called more than once per level. As with the other raising methods, the list is read
    /// once: a listener removed during the call still runs this time.
    /// </summary>
    public static void ToInitGame() => H.handler?.Invoke();
    /// <summary>
    /// Despite its name this raises the event; listeners subscribe to pinClickDlg.
    /// </summary>
    public static void pinClickHandler(PinTarget target) => H.pinClickDlg?.Invoke(target);
    /// <summary>
    /// Raised by LevelFlow on a restart, on a revive and before the next level loads, not by
    /// GameControl.StartGame.
    /// </summary>
    public static void ToStartGame() => H.startHandler?.Invoke();
    /// <summary>
    /// Runs the listeners before it returns. One that throws stops those after it, and in
    /// LevelFlow.Won it would also keep FollowWin from choosing what follows the win.
    /// </summary>
    public static void ToEndGame(int sta) => H.endGameHandler?.Invoke(sta);
    public static void ToRefreshWithDraw() => H.refreshMoneyHandler?.Invoke();
    public static void ToRefreshWithDrawTip() => H.refreshMoneyTipHandler?.Invoke();
    /// <summary>
    /// The first value ends up as GameControl.slowTime, so it is a scale and not a length of time;
    /// the length is the second.
    /// </summary>
    public static void ToSlowCamera(float time, float delay) => H.slowHandler?.Invoke(time, delay);
    public static void ToChangeShow(SceneObject itemobj) => H.changeShowHandler?.Invoke(itemobj);
    /// <summary>
    /// GameControl.PlayGame sets PLAYING before it calls this, so listeners can rely on that
    /// status.
    /// </summary>
    public static void ToPlayGame() => H.playGameHandler?.Invoke();
    public static void ToPauseGame() => H.pauseGameHandler?.Invoke();
    public static void ToResumeGame() => H.resumeGameHandler?.Invoke();
    public static void loadMcPross(int sta) => H.loadHandler?.Invoke(sta);
    /// <summary>
    /// Only raises the event; the closing itself is up to the listeners.
    /// </summary>
    public static void closeMoneyPanel() => H.closeMoneyHandler?.Invoke();
    public static void ToChangeSkin(SceneObject item) => H.changeSkinHandler?.Invoke(item);
    public static void ToChangeKey(int num) => H.changeKeyHandler?.Invoke(num);
    public static void ToClearRewardPross() => H.clearRewardProssHandler?.Invoke();
    public static void ToRenderClaimInfo() => H.renderClaimInfoHandler?.Invoke();

    /// <summary>
    /// How many listeners each event has now, by the event's name. A screen that leaves a listener behind when it is
    /// destroyed shows as a count that grows each time the screen comes and goes.
    /// </summary>
    public static IReadOnlyDictionary<string, int> ListenerCounts() => new Dictionary<string, int>
    {
        [nameof(handler)] = Count(H.handler),
        [nameof(pinClickDlg)] = Count(H.pinClickDlg),
        [nameof(startHandler)] = Count(H.startHandler),
        [nameof(endGameHandler)] = Count(H.endGameHandler),
        [nameof(refreshMoneyHandler)] = Count(H.refreshMoneyHandler),
        [nameof(refreshMoneyTipHandler)] = Count(H.refreshMoneyTipHandler),
        [nameof(slowHandler)] = Count(H.slowHandler),
        [nameof(changeShowHandler)] = Count(H.changeShowHandler),
        [nameof(playGameHandler)] = Count(H.playGameHandler),
        [nameof(pauseGameHandler)] = Count(H.pauseGameHandler),
        [nameof(resumeGameHandler)] = Count(H.resumeGameHandler),
        [nameof(loadHandler)] = Count(H.loadHandler),
        [nameof(closeMoneyHandler)] = Count(H.closeMoneyHandler),
        [nameof(changeSkinHandler)] = Count(H.changeSkinHandler),
        [nameof(changeKeyHandler)] = Count(H.changeKeyHandler),
        [nameof(clearRewardProssHandler)] = Count(H.clearRewardProssHandler),
        [nameof(renderClaimInfoHandler)] = Count(H.renderClaimInfoHandler),
    };

    /// <summary>
    /// An event without listeners is a null field and counts as 0; a method added twice counts as
    /// 2.
    /// </summary>
    private static int Count(Delegate? listeners) => listeners?.GetInvocationList().Length ?? 0;

    /// <summary>One session's listeners and switches.</summary>
    internal sealed class Hub
    {
        /// <summary>
        /// These starting values hold for each new session, since GameSession creates its own Hub;
        /// a change made in one session does not reach the next.
        /// </summary>
        public bool meffectAble = true;
        public bool shakeAble = true;
        public float startPlayTime = 0.35f;
        public float INV_LEN = 15f;

        /// <summary>
        /// The delegates have to stay fields: the event accessors pass them by ref, which a
        /// property does not allow.
        /// </summary>
        public Action? handler;
        public Action<PinTarget>? pinClickDlg;
        public Action? startHandler;
        public Action<int>? endGameHandler;
        public Action? refreshMoneyHandler;
        public Action? refreshMoneyTipHandler;
        public Action<float, float>? slowHandler;
        public Action<SceneObject>? changeShowHandler;
        public Action? playGameHandler;
        public Action? pauseGameHandler;
        public Action? resumeGameHandler;
        public Action<int>? loadHandler;
        public Action? closeMoneyHandler;
        public Action<SceneObject>? changeSkinHandler;
        public Action<int>? changeKeyHandler;
        public Action? clearRewardProssHandler;
        /// <summary>
        /// ListenerCounts lists the delegates by hand, so a field added here without an entry there
        /// goes uncounted.
        /// </summary>
        public Action? renderClaimInfoHandler;
    }
}
