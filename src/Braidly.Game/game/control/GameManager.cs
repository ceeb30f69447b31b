using Braidly.Engine;

namespace Braidly.Game;

/// <summary>
/// The game's event hub and its global constants and switches. Listeners run in registration order on the
/// raising thread; registration is safe from any thread (the event accessors swap the list atomically).
/// </summary>
public sealed class GameManager : BaseControl<GameManager>
{
    public const string TAG_PIN_POS = "PinPos";
    public const string TAG_UNTAGGED = "Untagged";
    public const string PIN_1 = "pin1", PIN_2 = "pin2", PIN_3 = "pin3", PIN_4 = "pin4";
    public const string PIN_a = "pina", PIN_b = "pinb", PIN_c = "pinc", PIN_d = "pind", PIN_e = "pine";

    public static bool meffectAble = true;
    public static bool shakeAble = true;
    public static float startPlayTime = 0.35f;
    public static float INV_LEN = 15f;

    public int BULLETID;
    private int _blood = 1;
    private int _breakType = 1;
    public int blood { get => _blood; set => _blood = value; }
    public int breakType { get => _breakType; set => _breakType = value; }

    public static event Action handler;
    public static event Action<string, int> pinClickDlg;
    public static event Action startHandler;
    public static event Action<int> endGameHandler;
    public static event Action refreshMoneyHandler;
    public static event Action refreshMoneyTipHandler;
    public static event Action<float, float> slowHandler;
    public static event Action<SceneObject> changeShowHandler;
    public static event Action playGameHandler;
    public static event Action pauseGameHandler;
    public static event Action resumeGameHandler;
    public static event Action<int> loadHandler;
    public static event Action closeMoneyHandler;
    public static event Action<SceneObject> changeSkinHandler;
    public static event Action<int> changeKeyHandler;
    public static event Action clearRewardProssHandler;
    public static event Action renderClaimInfoHandler;

    public static void ToInitGame() => handler?.Invoke();
    public static void pinClickHandler(string pinname, int pintype) => pinClickDlg?.Invoke(pinname, pintype);
    public static void ToStartGame() => startHandler?.Invoke();
    public static void ToEndGame(int sta) => endGameHandler?.Invoke(sta);
    public static void ToRefreshWithDraw() => refreshMoneyHandler?.Invoke();
    public static void ToRefreshWithDrawTip() => refreshMoneyTipHandler?.Invoke();
    public static void ToSlowCamera(float time, float delay) => slowHandler?.Invoke(time, delay);
    public static void ToChangeShow(SceneObject itemobj) => changeShowHandler?.Invoke(itemobj);
    public static void ToPlayGame() => playGameHandler?.Invoke();
    public static void ToPauseGame() => pauseGameHandler?.Invoke();
    public static void ToResumeGame() => resumeGameHandler?.Invoke();
    public static void loadMcPross(int sta) => loadHandler?.Invoke(sta);
    public static void closeMoneyPanel() => closeMoneyHandler?.Invoke();
    public static void ToChangeSkin(SceneObject item) => changeSkinHandler?.Invoke(item);
    public static void ToChangeKey(int num) => changeKeyHandler?.Invoke(num);
    public static void ToClearRewardPross() => clearRewardProssHandler?.Invoke();
    public static void ToRenderClaimInfo() => renderClaimInfoHandler?.Invoke();

    /// <summary>Forgets every listener and restores the switches (a new run, or a test).</summary>
    public static void ResetHub()
    {
        handler = null; pinClickDlg = null; startHandler = null; endGameHandler = null;
        refreshMoneyHandler = null; refreshMoneyTipHandler = null; slowHandler = null; changeShowHandler = null;
        playGameHandler = null; pauseGameHandler = null; resumeGameHandler = null; loadHandler = null;
        closeMoneyHandler = null; changeSkinHandler = null; changeKeyHandler = null; clearRewardProssHandler = null;
        renderClaimInfoHandler = null;
        meffectAble = true;
        shakeAble = true;
        startPlayTime = 0.35f;
        INV_LEN = 15f;
    }
}
