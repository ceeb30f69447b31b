/*
 * Packs the connection-server header into 16 bytes and unpacks it again, one field after the other
 * without padding. NetMsg puts the result in front of the message header when sending through a
 * connection server, and decodes it first when receiving from one.
 */
namespace Braidly.Game
{
    /// <summary>
    /// The 16-byte connection-server header that precedes the message header: whole length, type, option,
    /// target server type and id, connection-server command, sequence.
    /// </summary>
    public class ProxyMsg : BaseMsg
    {
        /// <summary>
        /// Counts both headers and the body: a 10-byte body gives 42 here but 26 in the message
        /// header.
        /// </summary>
        public int mLen;
        public byte mType;
        public byte mOption;
        public byte type;
        public int serverid;
        public byte mCmd;
        public int mSeq;

        public override bool encodeHead(ref byte[] bytes)
        {
            if (bytes == null || bytes.Length < NetMsg.PROXYMSG_HEAD_LEN) return false;
            WriteInt(bytes, 0, mLen);
            WriteByte(bytes, 4, mType);
            WriteByte(bytes, 5, mOption);
            WriteByte(bytes, 6, type);
            WriteInt(bytes, 7, serverid);
            WriteByte(bytes, 11, mCmd);
            WriteInt(bytes, 12, mSeq);
            return true;
        }

        public override bool decodeHead(ref byte[] bytes)
        {
            if (bytes == null || bytes.Length < NetMsg.PROXYMSG_HEAD_LEN) return false;
            int index = 0;
            // The read order must match the offsets in encodeHead, since index carries the
            // position along. The first failed read stops the chain.
            return ReadInt(bytes, ref index, ref mLen)
                && ReadByte(bytes, ref index, ref mType)
                && ReadByte(bytes, ref index, ref mOption)
                && ReadByte(bytes, ref index, ref type)
                && ReadInt(bytes, ref index, ref serverid)
                && ReadByte(bytes, ref index, ref mCmd)
                && ReadInt(bytes, ref index, ref mSeq);
        }
    }
}
