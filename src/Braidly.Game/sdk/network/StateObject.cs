using System.Net.Sockets;

namespace Braidly.Game
{
    /// <summary>What one connection attempt carries through its completions: address, socket and receive buffer.</summary>
    public class StateObject
    {
        public SvrAddr svrAddr;
        public Socket socket;
        public byte[] buffer;
        public int bufferSize;
        /// <summary>Where receives are written into <see cref="buffer"/>; always 0.</summary>
        public short recvSize;

        public StateObject(SvrAddr svrAddr, Socket socket, int bufferSize)
        {
            this.svrAddr = svrAddr;
            this.socket = socket;
            this.bufferSize = bufferSize;
            buffer = new byte[bufferSize];
        }
    }
}
