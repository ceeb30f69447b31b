/*
 * Runs a TCP connection as a chain of asynchronous socket calls. Connect starts the attempt,
 * ConnectCallback marks the connection as up and begins the first receive, and ReceiveCallback
 * hands each chunk to the listeners before it starts the next receive. SendMsg runs beside that
 * chain, and Close ends it. The events are shared by the connections of a session, so each passes
 * its UDSocket as sender for listeners to compare. Completions that arrive late are recognised by
 * ClosedMeanwhile, which checks their socket against the current one.
 */
using System.Net;
using System.Net.Sockets;

namespace Braidly.Game
{
    /// <summary>
    /// One asynchronous IPv4 TCP connection: connect, receive into a fixed buffer, send, close.
    /// Completions run on socket worker threads and raise the class-level events from there.
    /// </summary>
    public class UDSocket
    {
        /// <summary>Receive buffer size of one connection.</summary>
        public static int MAX_BUFF_SIZE = 100000;

        /// <summary>
        /// One lock for all connections, held by Close while DisConnectServer listeners run. A
        /// listener that waits there for a lock held by another thread that is itself calling Close
        /// would deadlock.
        /// </summary>
        static readonly object locker = new object();

        /// <summary>One session's listeners.</summary>
        internal sealed class Events
        {
            public Action<object>? ConnectServer;
            public Action<object>? ConnectError;
            public Action<object>? DisConnectServer;
            public Action<object, byte[], int>? NetDataRecv;
            public Action<object, int>? NetDataSend;
        }

        /// <summary>
        /// Looked up again on each access, so subscribing and raising both act on the session that
        /// is current at that moment.
        /// </summary>
        static Events E => GameSession.Current.SocketEvents;

        public static event Action<object> ConnectServer { add => Listeners.Add(ref E.ConnectServer, value); remove => Listeners.Remove(ref E.ConnectServer, value); }
        public static event Action<object> ConnectError { add => Listeners.Add(ref E.ConnectError, value); remove => Listeners.Remove(ref E.ConnectError, value); }
        public static event Action<object> DisConnectServer { add => Listeners.Add(ref E.DisConnectServer, value); remove => Listeners.Remove(ref E.DisConnectServer, value); }
        /// <summary>A chunk arrived: (sender, buffer, length). The buffer is reused once the listeners return.</summary>
        public static event Action<object, byte[], int> NetDataRecv { add => Listeners.Add(ref E.NetDataRecv, value); remove => Listeners.Remove(ref E.NetDataRecv, value); }
        public static event Action<object, int> NetDataSend { add => Listeners.Add(ref E.NetDataSend, value); remove => Listeners.Remove(ref E.NetDataSend, value); }

        /// <summary>
        /// Both fields are volatile because callers and socket worker threads read them without
        /// taking the lock.
        /// </summary>
        volatile Socket? _socket;
        volatile bool _isConnect;

        public bool IsConnected => _socket != null && _isConnect;

        /// <summary>Starts connecting to a literal IPv4 address; false at once when it cannot start.</summary>
        public bool Connect(string? ip, int port)
        {
            // A missing address returns false without raising ConnectError. A malformed one makes
            // IPAddress.Parse throw further down and does raise it, so TCPClict reports the
            // failure itself only when the event has not.
            if (string.IsNullOrEmpty(ip))
            {
                Debuger.LogWarning("warning : ip is null");
                return false;
            }
            Socket? socket = null;
            try
            {
                socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                // Stored before the connect begins, so that Close can reach a socket whose connect
                // is still pending.
                _socket = socket;
                var endPoint = new IPEndPoint(IPAddress.Parse(ip), port);
                var state = new StateObject(new SvrAddr(ip, port), socket, MAX_BUFF_SIZE);
                socket.BeginConnect(endPoint, ConnectCallback, state);
                return true;
            }
            catch (Exception e) when (e is SocketException || e is FormatException || e is ArgumentException || e is ObjectDisposedException)
            {
                Debuger.LogError("connet error : " + e.Message);
                // Raises ConnectError on the calling thread, before Connect returns false.
                ConnectErrorStep(socket);
                return false;
            }
        }

        void ConnectCallback(IAsyncResult ar)
        {
            // Every begin call of this class passes its state object.
            var state = (StateObject)ar.AsyncState!;
            Socket socket = state.socket;
            bool connected = false;
            try
            {
                // EndConnect throws when the attempt failed or the socket was closed in the
                // meantime; ConnectErrorStep then tells the listeners.
                socket.EndConnect(ar);
                connected = socket.Connected;
            }
            catch (Exception e) when (e is SocketException || e is ObjectDisposedException)
            {
                Debuger.LogError("connect call back is error : " + e.Message);
                ConnectErrorStep(socket);
            }
            Debuger.Log("conn server " + state.svrAddr.ip + ":" + state.svrAddr.port + " " + connected);
            if (!connected) return;

            // Must be set before the event and the first receive: listeners may send at once, and
            // ReceiveCallback drops its data while this flag is false.
            _isConnect = true;
            if (E.ConnectServer == null)
                Debuger.Log("ConnectedServer is null !");
            else
                Common.SafeCall(() => E.ConnectServer?.Invoke(this));
            // Starts after the ConnectServer listeners have returned. TCPClict subscribes to
            // NetDataRecv in its listener, so it is in place before the first chunk arrives.
            Receive(state);
        }

        void Receive(StateObject state)
        {
            try
            {
                state.socket.BeginReceive(state.buffer, state.recvSize, state.bufferSize, SocketFlags.None, ReceiveCallback, state);
            }
            catch (Exception e) when (e is SocketException || e is ObjectDisposedException)
            {
                ReceiveFailed(state.socket, e);
            }
        }

        void ReceiveCallback(IAsyncResult ar)
        {
            var state = (StateObject)ar.AsyncState!;
            Socket socket = state.socket;
            // The socket's own Connected flag is no guide here: the platform clears it when the peer resets the
            // connection, before this completion runs, and only EndReceive reports that reset.
            if (ClosedMeanwhile(socket)) return;
            try
            {
                int count = socket.EndReceive(ar);
                if (count == 0)
                {
                    Debuger.Log("接收数据正常退出");
                    return;
                }
                if (count < 0)
                {
                    Debuger.LogError("Error : the data is < 1 bit");
                    Close();
                    return;
                }
                Common.SafeCall(() => E.NetDataRecv?.Invoke(this, state.buffer, count));
                // Only the bytes just received need clearing: after a 300-byte chunk, indexes 0 to
                // 299.
                Array.Clear(state.buffer, 0, count);
                // One receive is pending at a time, which keeps chunks in order and lets the
                // buffer be reused. If a listener closed the connection, this call fails and
                // ReceiveFailed ignores the error.
                Receive(state);
            }
            catch (Exception e) when (e is SocketException || e is ObjectDisposedException)
            {
                ReceiveFailed(socket, e);
            }
        }

        void ReceiveFailed(Socket socket, Exception e)
        {
            // Closing a socket makes its pending receive fail too, which is no new error. Close
            // also acts on the current _socket, so without this check a late failure could close a
            // newer connection.
            if (ClosedMeanwhile(socket)) return;
            Debuger.LogError(e is ObjectDisposedException
                ? "object disposed exception :" + e.Message
                : "recv msg error : " + e.Message);
            Close();
        }

        /// <summary>Starts sending the first <paramref name="len"/> bytes.</summary>
        public bool SendMsg(byte[]? bytes, int len)
        {
            // Bad arguments leave the connection alone, unlike the failures below, which close it.
            if (len <= 0 || bytes == null || len > bytes.Length) return false;
            if (!IsConnected)
            {
                Debuger.LogError("not connecting srv!");
                // While a connect is still pending this closes its socket, so sending too early
                // cancels the attempt.
                Close();
                return false;
            }
            // Close on another thread may clear the field after the check above, so the code works
            // on a local copy and treats null like a disposed socket.
            Socket? socket = _socket;
            try
            {
                if (socket == null) throw new ObjectDisposedException(nameof(Socket));
                // True means the send has started, not that it has finished. The array must stay
                // unchanged until SendCallback runs; TCPClict passes a fresh copy.
                socket.BeginSend(bytes, 0, len, SocketFlags.None, SendCallback, socket);
                return true;
            }
            catch (SocketException e)
            {
                Debuger.LogError("send msg SocketException error : " + e.Message);
                Close();
                return false;
            }
            catch (ObjectDisposedException e)
            {
                Debuger.LogError("send msg NullReferenceException error : " + e.Message);
                Close();
                return false;
            }
        }

        void SendCallback(IAsyncResult ar)
        {
            var socket = (Socket)ar.AsyncState!; // BeginSend passes its socket
            try
            {
                int count = socket.EndSend(ar);
                if (count <= 0)
                {
                    Debuger.LogError("Error ：send data <= zero");
                    Close();
                    return;
                }
                Common.SafeCall(() => E.NetDataSend?.Invoke(this, count));
            }
            catch (Exception e) when (e is SocketException || e is ObjectDisposedException)
            {
                if (ClosedMeanwhile(socket)) return;
                Debuger.LogWarning("send msg call back error : " + e.Message);
                Close();
            }
        }

        /// <summary>Closes the connection and raises <see cref="DisConnectServer"/> when it was connected.</summary>
        public void Close()
        {
            lock (locker)
            {
                Socket? socket = _socket;
                if (socket == null)
                {
                    Debuger.LogWarning("close socket fail,socket is null");
                    return;
                }
                try
                {
                    // Shutdown throws on an unconnected socket, hence the check. A failure is only
                    // logged, so the socket is still closed below.
                    if (socket.Connected) socket.Shutdown(SocketShutdown.Both);
                }
                catch (Exception e) when (e is SocketException || e is ObjectDisposedException)
                {
                    Debuger.LogError("close socket error :" + e.Message);
                }
                // Closed even while still connecting, so a pending connect cannot leave an orphaned connection.
                socket.Close();
                DisconnectStep();
            }
        }

        /// <summary>
        /// Clears the state before raising the event, so listeners already see IsConnected as
        /// false. The flag check limits the event to connections that were up.
        /// </summary>
        void DisconnectStep()
        {
            if (!_isConnect)
            {
                Debuger.Log("已经在断开状态");
                return;
            }
            _isConnect = false;
            _socket = null;
            Common.SafeCall(() => E.DisConnectServer?.Invoke(this));
        }

        /// <summary>
        /// Clears the field only if it still holds the failed socket, because a later Connect may
        /// have stored another. The argument is null when creating the socket itself failed.
        /// </summary>
        void ConnectErrorStep(Socket? socket)
        {
            if (_socket == socket) _socket = null;
            socket?.Close();
            Common.SafeCall(() => E.ConnectError?.Invoke(this));
        }

        /// <summary>This connection was closed (or replaced) after the operation on <paramref name="socket"/> began.</summary>
        bool ClosedMeanwhile(Socket socket) => _socket != socket || !_isConnect;
    }
}
