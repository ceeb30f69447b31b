/*
 * Builds the byte frames that the network tests feed to the client. Direct lays out a 16-byte
 * header and the body, Proxied puts another 16-byte header in front of that, and both share
 * WriteHead for the message header. Integers are big-endian, and each length counts its own header
 * and everything after it.
 */
using System.Buffers.Binary;

namespace Braidly.Game.Tests.Network
{
    /// <summary>
    /// The wire layout written out independently of the client's encoder, so the tests compare the client with the
    /// protocol rather than with itself.
    /// </summary>
    static class WireFrames
    {
        public static byte[] Direct(int cmd, int seq, byte option, byte[] body)
        {
            var frame = new byte[16 + body.Length];
            WriteHead(frame, 0, 16 + body.Length, option, cmd, seq);
            body.CopyTo(frame, 16);
            return frame;
        }

        /// <summary>
        /// The outer length covers both headers and the inner one leaves out the first 16 bytes: a
        /// 10-byte body gives 42 and 26. Option and seq are written to both headers, while connCmd
        /// goes to the outer one and cmd to the inner one.
        /// </summary>
        public static byte[] Proxied(int cmd, int seq, byte option, byte[] body, byte svrType, int serverId, byte connCmd)
        {
            var frame = new byte[32 + body.Length];
            BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(0), 32 + body.Length);
            frame[4] = 1;
            frame[5] = option;
            frame[6] = svrType;
            BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(7), serverId);
            frame[11] = connCmd;
            BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(12), seq);
            WriteHead(frame, 16, 16 + body.Length, option, cmd, seq);
            body.CopyTo(frame, 32);
            return frame;
        }

        /// <summary>A bare message header announcing <paramref name="mLen"/>, with no body behind it.</summary>
        public static byte[] Head(int mLen, int cmd = 0, int seq = 0)
        {
            var head = new byte[16];
            WriteHead(head, 0, mLen, 0, cmd, seq);
            return head;
        }

        /// <summary>
        /// Fills the 16 bytes from at onwards; bytes 6 and 7 are not written and stay zero in a new
        /// array.
        /// </summary>
        static void WriteHead(byte[] frame, int at, int mLen, byte option, int cmd, int seq)
        {
            BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(at), mLen);
            frame[at + 4] = 1;
            frame[at + 5] = option;
            BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(at + 8), cmd);
            BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(at + 12), seq);
        }

        public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

        /// <summary>
        /// The same length and seed give the same bytes, so a test can repeat its data.
        /// </summary>
        public static byte[] Body(int length, int seed)
        {
            var body = new byte[length];
            new Random(seed).NextBytes(body);
            return body;
        }
    }
}
