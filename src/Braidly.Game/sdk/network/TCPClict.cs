using System.IO.Compression;

namespace Braidly.Game
{
    /// <summary>
    /// TCP client over <see cref="UDSocket"/>: received chunks collect in a receive buffer out of which complete framed
    /// messages are cut (<see cref="ParseMessage"/>), and encoded messages collect in a send buffer until flushed
    /// (<see cref="SendMessage"/>). The owner drives parsing and flushing and listens to the class-level events,
    /// which are raised on socket worker threads.
    /// </summary>
    public class TCPClict
    {
        static readonly object _locker = new object();

        /// <summary>One session's listeners.</summary>
        internal sealed class Events
        {
            public Action<bool>? NetConnEvent;
            public Action? NetDisEvent;
            public Action<NetMsg>? NetDataRecv;
        }

        static Events E => GameSession.Current.TcpEvents;

        public static event Action<bool> NetConnEvent { add => Listeners.Add(ref E.NetConnEvent, value); remove => Listeners.Remove(ref E.NetConnEvent, value); }
        /// <summary>The connection was closed because of an error.</summary>
        public static event Action NetDisEvent { add => Listeners.Add(ref E.NetDisEvent, value); remove => Listeners.Remove(ref E.NetDisEvent, value); }
        public static event Action<NetMsg> NetDataRecv { add => Listeners.Add(ref E.NetDataRecv, value); remove => Listeners.Remove(ref E.NetDataRecv, value); }

        internal byte[] _bufferRecv = new byte[MSGSIZE.MAX_RECV_BUF_SIZE];
        internal int _bufRecv_len;
        internal byte[] _bufferSend = new byte[MSGSIZE.MAX_SEND_BUF_SIZE];
        internal int _bufSend_len;

        string _ip = "";
        int _port;
        readonly bool _isConnSvr;
        UDSocket? _udsocket;
        /// <summary>The connection error of the current attempt has been handled already.</summary>
        bool _connErrorHandled;

        /// <summary>A direct connection: messages carry no proxy header.</summary>
        public TCPClict()
        {
        }

        /// <summary>A connection through a connection server: received messages carry a proxy header.</summary>
        public TCPClict(string ip, int port)
        {
            _ip = ip;
            _port = port;
            _isConnSvr = true;
        }

        /// <summary>Changes the address for the next connect.</summary>
        public void ReLacation(string ip, int port)
        {
            lock (_locker)
            {
                _ip = ip;
                _port = port;
            }
        }

        public bool IsConnected
        {
            get
            {
                lock (_locker) return _udsocket != null && _udsocket.IsConnected;
            }
        }

        public void Connect()
        {
            Close(true);
            UDSocket.ConnectServer += OnConnectServer;
            UDSocket.ConnectError += OnConnectError;
            UDSocket.DisConnectServer += OnDisConnectServer;
            StartConn();
        }

        void StartConn()
        {
            lock (_locker)
            {
                if (_udsocket == null) _udsocket = new UDSocket();
                _connErrorHandled = false;
                // A start that fails with a socket error has raised the connect error already; report it once.
                if (!_udsocket.Connect(_ip, _port) && !_connErrorHandled) OnConnectError(_udsocket);
            }
        }

        void OnConnectServer(object sender)
        {
            lock (_locker)
            {
                if (sender != _udsocket) return;
                UDSocket.NetDataRecv -= OnRecv;
                UDSocket.NetDataRecv += OnRecv;
            }
            Common.SafeCall(() => E.NetConnEvent?.Invoke(true));
        }

        void OnConnectError(object sender)
        {
            lock (_locker)
            {
                if (sender != _udsocket) return;
                _connErrorHandled = true;
                UDSocket.NetDataRecv -= OnRecv;
            }
            Common.SafeCall(() => E.NetConnEvent?.Invoke(false));
        }

        // Raised under UDSocket's close lock: taking _locker here could deadlock against Close, which holds
        // _locker while it closes the socket.
        void OnDisConnectServer(object sender)
        {
            if (sender != _udsocket) return;
            Common.SafeCall(() => E.NetDisEvent?.Invoke());
        }

        void OnRecv(object sender, byte[] bytes, int len)
        {
            lock (_locker)
            {
                if (sender != _udsocket) return;
                ReceiveChunk(bytes, len);
            }
        }

        /// <summary>
        /// Appends a received chunk to the receive buffer, parsing first whenever the rest does not fit. A chunk larger
        /// than the free room goes in piece by piece; when parsing frees nothing (one message longer than the buffer),
        /// the connection is closed instead of overrunning the buffer.
        /// </summary>
        internal void ReceiveChunk(byte[] bytes, int len)
        {
            lock (_locker)
            {
                UDSocket? connection = _udsocket;
                int taken = 0;
                while (taken < len)
                {
                    int remaining = len - taken;
                    if (remaining > _bufferRecv.Length - _bufRecv_len)
                    {
                        ParseMessage();
                        if (connection != null && _udsocket != connection) return;
                    }
                    int room = _bufferRecv.Length - _bufRecv_len;
                    if (room == 0)
                    {
                        Debuger.LogError("recv buffer full : held = " + _bufRecv_len + " , chunk = " + remaining + " , max = " + _bufferRecv.Length);
                        Close(false);
                        return;
                    }
                    int count = Math.Min(remaining, room);
                    Array.Copy(bytes, taken, _bufferRecv, _bufRecv_len, count);
                    _bufRecv_len += count;
                    taken += count;
                }
            }
        }

        /// <summary>Cuts the complete messages out of the receive buffer and raises <see cref="NetDataRecv"/> for each.</summary>
        public void ParseMessage()
        {
            lock (_locker)
            {
                Common.SafeCall(ParseHeld, () => Close(false));
            }
        }

        void ParseHeld()
        {
            byte[] buffer = _bufferRecv;
            int consumed = 0;
            bool closeAfter = false;
            while (_bufRecv_len - consumed > 0)
            {
                var msg = new NetMsg();
                int offset = consumed;
                if (!msg.BytesToObject(_isConnSvr, buffer, ref offset, _bufRecv_len - consumed, out int ret))
                {
                    closeAfter = ret == -1 || IsTooLong(buffer, consumed);
                    break;
                }
                if ((msg.msgHead.mOption & MsgHead.OPTION_GZIP) != 0) msg.msgBody = UnGzip(msg.msgBody);
                consumed = offset;
                Common.SafeCall(() => E.NetDataRecv?.Invoke(msg));
                // A listener that closed or reset the client has replaced the buffers: nothing of the old one is left to do.
                if (_bufferRecv != buffer) return;
            }
            if (consumed > 0)
            {
                int rest = _bufRecv_len - consumed;
                Array.Copy(buffer, consumed, buffer, 0, rest);
                // Everything past the held bytes is zero already: only the vacated tail needs clearing.
                Array.Clear(buffer, rest, consumed);
                _bufRecv_len = rest;
            }
            if (closeAfter) Close(false);
        }

        /// <summary>The incomplete message at <paramref name="offset"/> announces more bytes than the buffer can ever hold.</summary>
        bool IsTooLong(byte[] buffer, int offset)
        {
            long announced = NetMsg.AnnouncedLength(_isConnSvr, buffer, offset, _bufRecv_len - offset);
            if (announced <= buffer.Length) return false;
            Debuger.LogError("recv msg too long : len = " + announced + " , max = " + buffer.Length);
            return true;
        }

        static byte[] UnGzip(byte[] body)
        {
            using var output = new MemoryStream();
            try
            {
                using var gzip = new GZipStream(new MemoryStream(body), CompressionMode.Decompress);
                byte[] chunk = new byte[MSGSIZE.MAX_RECV_BUF_SIZE];
                int read;
                while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0) output.Write(chunk, 0, read);
            }
            catch (Exception e)
            {
                Debuger.LogError("unzip error : " + e.Message);
            }
            return output.ToArray();
        }

        /// <summary>Appends a direct message (no proxy header) to the send buffer.</summary>
        public int SendMsg(int reqID, int cmdID, byte option, byte[] msg)
        {
            return SendMsg(reqID, cmdID, option, msg, 0, -1, -1);
        }

        /// <summary>
        /// Encodes a message (with a proxy header unless <paramref name="svrType"/> is -1) and appends it to the send buffer.
        /// Returns the bytes appended, 0 without a connection object or when encoding failed, -1 when the send buffer
        /// would overflow (the message is dropped).
        /// </summary>
        public int SendMsg(int reqID, int cmdID, byte option, byte[]? msg, byte connCmdID, int serverId, int svrType)
        {
            byte[] body = msg ?? Array.Empty<byte>();
            var netMsg = new NetMsg { msgBody = body };
            if (svrType != -1)
            {
                netMsg.msgProxy = new ProxyMsg
                {
                    mLen = body.Length + NetMsg.PROXYMSG_HEAD_LEN + NetMsg.MSG_HEADER_LEN,
                    mType = (byte)MsgType.MSG_TYPE_REQ,
                    mOption = option,
                    type = (byte)svrType,
                    serverid = serverId,
                    mCmd = connCmdID,
                    mSeq = reqID,
                };
            }
            netMsg.msgHead = new MsgHead
            {
                mLen = body.Length + NetMsg.MSG_HEADER_LEN,
                mType = (byte)MsgType.MSG_TYPE_REQ,
                mOption = option,
                mReserve = 0,
                mCmd = cmdID,
                mSeq = reqID,
            };
            if (!netMsg.ObjectToBytes(out byte[]? bytes))
            {
                Debuger.LogError("SendMsg faild!");
                return 0;
            }
            lock (_locker)
            {
                if (_udsocket == null) return 0;
                if (_bufSend_len + bytes.Length > _bufferSend.Length) return -1;
                Array.Copy(bytes, 0, _bufferSend, _bufSend_len, bytes.Length);
                _bufSend_len += bytes.Length;
                return bytes.Length;
            }
        }

        /// <summary>Flushes the send buffer: -1 when not connected, 1 otherwise.</summary>
        public int SendMessage()
        {
            lock (_locker)
            {
                if (!IsConnected || _udsocket is not UDSocket socket) return -1;
                if (_bufSend_len > 0)
                {
                    byte[] data = new byte[_bufSend_len];
                    Array.Copy(_bufferSend, data, data.Length);
                    // A failure while still connected keeps the bytes for the next flush; a lost connection loses them.
                    if (socket.SendMsg(data, data.Length) || !IsConnected) ClearSendBuffer();
                }
                return 1;
            }
        }

        void ClearSendBuffer()
        {
            Array.Clear(_bufferSend, 0, _bufSend_len);
            _bufSend_len = 0;
        }

        /// <summary>
        /// Closes the connection, flushing first when <paramref name="isUp"/>; a close because of an error
        /// (<paramref name="isUp"/> false) raises <see cref="NetDisEvent"/>. Does nothing without a connection object.
        /// </summary>
        public void Close(bool isUp)
        {
            lock (_locker)
            {
                if (_udsocket == null) return;
                UDSocket.ConnectServer -= OnConnectServer;
                UDSocket.ConnectError -= OnConnectError;
                UDSocket.DisConnectServer -= OnDisConnectServer;
                UDSocket.NetDataRecv -= OnRecv;
                if (isUp) SendMessage();
                Reset();
                _udsocket.Close();
                _udsocket = null;
            }
            if (!isUp) Common.SafeCall(() => E.NetDisEvent?.Invoke());
        }

        /// <summary>Fresh empty buffers.</summary>
        public void Reset()
        {
            lock (_locker)
            {
                _bufferRecv = new byte[MSGSIZE.MAX_RECV_BUF_SIZE];
                _bufRecv_len = 0;
                _bufferSend = new byte[MSGSIZE.MAX_SEND_BUF_SIZE];
                _bufSend_len = 0;
            }
        }
    }
}
