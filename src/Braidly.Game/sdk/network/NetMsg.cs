using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;

namespace Braidly.Game
{
    /// <summary>
    /// One framed message: an optional connection-server header, the message header and the body.
    /// Joins them into their wire form and cuts them back out of a received byte stream.
    /// </summary>
    public class NetMsg
    {
        public const int PROXYMSG_HEAD_LEN = 16;
        public const int MSG_HEADER_LEN = 16;

        const string ProxyCopyError = "porxy msg copy error";
        const string HeadCopyError = "head msg copy error";

        public ProxyMsg? msgProxy;
        public MsgHead? msgHead;
        public byte[]? msgBody;

        /// <summary>Builds the wire form: [proxy header] message header, body.</summary>
        public bool ObjectToBytes([NotNullWhen(true)] out byte[]? bytes)
        {
            bytes = null;
            if (msgHead == null) return false;
            byte[] body = msgBody ?? Array.Empty<byte>();
            int headAt = msgProxy != null ? PROXYMSG_HEAD_LEN : 0;
            int total = msgProxy?.mLen ?? msgHead.mLen;
            if (total < headAt + MSG_HEADER_LEN + body.Length)
            {
                Debuger.LogError(msgProxy != null ? ProxyCopyError : HeadCopyError);
                return false;
            }
            byte[] wire = new byte[total];
            if (msgProxy != null && !CopyHead(msgProxy, wire, 0, ProxyCopyError)) return false;
            if (!CopyHead(msgHead, wire, headAt, HeadCopyError)) return false;
            Array.Copy(body, 0, wire, headAt + MSG_HEADER_LEN, body.Length);
            bytes = wire;
            return true;
        }

        static bool CopyHead(BaseMsg head, byte[] wire, int at, string error)
        {
            byte[] headBytes = new byte[MSG_HEADER_LEN];
            if (!head.encodeHead(ref headBytes))
            {
                Debuger.LogError(error);
                return false;
            }
            Array.Copy(headBytes, 0, wire, at, MSG_HEADER_LEN);
            return true;
        }

        /// <summary>
        /// Reads one message starting at <paramref name="offset"/>; <paramref name="len"/> bytes are available from there.
        /// <paramref name="ret"/> stays 1 when the message is not complete yet (wait for more bytes) and becomes -1 when the
        /// stream is corrupt. On failure the caller discards any advance of <paramref name="offset"/>.
        /// </summary>
        [MemberNotNullWhen(true, nameof(msgProxy), nameof(msgHead), nameof(msgBody))]
        public bool BytesToObject(bool isConnSvr, byte[] bytes, ref int offset, int len, out int ret)
        {
            ret = 1;
            int available = Available(bytes, offset, len);
            int headAt = isConnSvr ? PROXYMSG_HEAD_LEN : 0;
            ProxyMsg proxy;
            if (isConnSvr)
            {
                if (available < PROXYMSG_HEAD_LEN + MSG_HEADER_LEN) return false;
                byte[] proxyBytes = Take(bytes, ref offset, PROXYMSG_HEAD_LEN);
                proxy = new ProxyMsg();
                if (!proxy.decodeHead(ref proxyBytes))
                {
                    ret = -1;
                    return false;
                }
                if (available < proxy.mLen) return false;
            }
            else
            {
                if (available < MSG_HEADER_LEN) return false;
                proxy = new ProxyMsg { mCmd = 0, type = 0 };
            }

            byte[] headBytes = Take(bytes, ref offset, MSG_HEADER_LEN);
            var head = new MsgHead();
            if (!head.decodeHead(ref headBytes))
            {
                ret = -1;
                return false;
            }
            // mLen counts the message header and the body, not the proxy header in front of them.
            if (available - headAt < head.mLen) return false;

            int bodyLen = head.mLen - MSG_HEADER_LEN;
            if (bodyLen < 0)
            {
                ret = -1;
                return false;
            }
            msgProxy = proxy;
            msgHead = head;
            msgBody = Take(bytes, ref offset, bodyLen);
            return true;
        }

        /// <summary>
        /// Length of the whole message starting at <paramref name="offset"/> as far as its headers tell,
        /// or 0 while too few bytes are there to tell.
        /// </summary>
        public static long AnnouncedLength(bool isConnSvr, byte[] bytes, int offset, int len)
        {
            int available = Available(bytes, offset, len);
            int headAt = isConnSvr ? PROXYMSG_HEAD_LEN : 0;
            long announced = 0;
            if (isConnSvr && available >= 4)
                announced = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(offset, 4));
            if (available >= headAt + 4)
                announced = Math.Max(announced, headAt + (long)BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(offset + headAt, 4)));
            return announced;
        }

        /// <summary>The bytes really there from <paramref name="offset"/>: never more than the array holds.</summary>
        static int Available(byte[] bytes, int offset, int len)
        {
            if (bytes == null || offset < 0 || offset > bytes.Length || len <= 0) return 0;
            return Math.Min(len, bytes.Length - offset);
        }

        static byte[] Take(byte[] bytes, ref int offset, int count)
        {
            byte[] part = new byte[count];
            Array.Copy(bytes, offset, part, 0, count);
            offset += count;
            return part;
        }
    }
}
