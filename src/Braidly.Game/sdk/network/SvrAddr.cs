namespace Braidly.Game
{
    /// <summary>A server address: literal IPv4 address and port.</summary>
    public class SvrAddr
    {
        public string ip;
        public int port;

        public SvrAddr(string ip, int port)
        {
            this.ip = ip;
            this.port = port;
        }
    }
}
