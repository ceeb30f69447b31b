namespace Braidly.Game
{
    /// <summary>Sizes of the socket client's receive and send buffers.</summary>
    public static class MSGSIZE
    {
        public const int MAX_RECV_BUF_SIZE = 69852;
        public const int MAX_SEND_BUF_SIZE = 69852;
    }
}
