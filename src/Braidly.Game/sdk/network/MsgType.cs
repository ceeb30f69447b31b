namespace Braidly.Game
{
    /// <summary>Message type carried in the headers' type field.</summary>
    public enum MsgType : int
    {
        MSG_TYPE_REQ = 1,
        MSG_TYPE_RSP = 2,
        MSG_TYPE_ERROR = 3,
    }
}
