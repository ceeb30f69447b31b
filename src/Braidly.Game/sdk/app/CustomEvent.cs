/*
 * Names the events and supplies the three callback shapes, taking zero, one or two arguments, that
 * EventMgr stores per event and matches by exact type.
 */
namespace Braidly.Game
{
    /// <summary>Events of the SDK's own bus (<see cref="EventMgr"/>).</summary>
    public enum CustomEvent
    {
        RefreshAccount = 0,
        ShowNative = 1,
        UpdateBubbleTime = 2,
        SetCurLevel = 3,
        CloseWinPacket = 4,
        SetBtnBubble = 5,
        RefreshBonusState = 6,
        CallFuncNow = 7,
        Test = 8,
    }

    public delegate void Callback();
    public delegate void Callback<T>(T arg1);
    public delegate void Callback<T, U>(T arg1, U arg2);
}
