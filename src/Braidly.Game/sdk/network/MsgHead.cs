/*
 * Converts the header fields to and from bytes with the inherited field writers and readers.
 * Encoding uses fixed offsets while decoding advances an index through the same order, so a layout
 * change must be made in both. Nothing here computes mLen, so it must be set before encoding.
 */
namespace Braidly.Game
{
    /// <summary>
    /// The 16-byte message header: length (header plus body), type, option bits, reserved, command, sequence.
    /// </summary>
    public class MsgHead : BaseMsg
    {
        /// <summary>Option bit marking a gzip-compressed body.</summary>
        public const byte OPTION_GZIP = 4;

        public int mLen;
        public byte mType;
        public byte mOption;
        public short mReserve;
        public int mCmd;
        public int mSeq;

        /// <summary>
        /// Fills the start of the caller's array in place; a null or too short array gives false
        /// with nothing written.
        /// </summary>
        public override bool encodeHead(ref byte[] bytes)
        {
            if (bytes == null || bytes.Length < NetMsg.MSG_HEADER_LEN) return false;
            WriteInt(bytes, 0, mLen);
            WriteByte(bytes, 4, mType);
            WriteByte(bytes, 5, mOption);
            WriteShort(bytes, 6, mReserve);
            WriteInt(bytes, 8, mCmd);
            WriteInt(bytes, 12, mSeq);
            return true;
        }

        public override bool decodeHead(ref byte[] bytes)
        {
            if (bytes == null || bytes.Length < NetMsg.MSG_HEADER_LEN) return false;
            int index = 0;
            // Each read moves index on, through 4, 5, 6, 8, 12 and 16, so the order of these calls
            // is the layout.
            bool read = ReadInt(bytes, ref index, ref mLen)
                && ReadByte(bytes, ref index, ref mType)
                && ReadByte(bytes, ref index, ref mOption)
                && ReadShort(bytes, ref index, ref mReserve)
                && ReadInt(bytes, ref index, ref mCmd)
                && ReadInt(bytes, ref index, ref mSeq);
            if (!read) return false;
            // The length is signed: FF FF FF FF decodes to -1 and is refused, though the fields
            // keep the values just read.
            if (mLen < 0)
            {
                Debuger.LogError(string.Format("len={0},mType={1},mOption={2},mReserve={3},mCmd={4},mSeq={5}",
                    mLen, mType, mOption, mReserve, mCmd, mSeq));
                return false;
            }
            return true;
        }
    }
}
