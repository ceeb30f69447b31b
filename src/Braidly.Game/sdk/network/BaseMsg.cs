using System.Buffers.Binary;

namespace Braidly.Game
{
    /// <summary>
    /// Base of the two 16-byte wire headers: the field writers and readers they share.
    /// Multi-byte fields are big-endian on the wire, except the 16-bit field, which is read low byte first.
    /// </summary>
    public class BaseMsg
    {
        /// <summary>Serialises all header decoding.</summary>
        static readonly object readLock = new object();

        public virtual bool encodeHead(ref byte[] bytes) => false;

        public virtual bool decodeHead(ref byte[] bytes) => false;

        protected static void WriteByte(byte[] bytes, int startIndex, byte value)
        {
            bytes[startIndex] = value;
        }

        /// <summary>
        /// Widens the value to 32 bits and writes the first two of its four big-endian bytes.
        /// Only the reserved field uses it, and it always carries zero.
        /// </summary>
        protected static void WriteShort(byte[] bytes, int startIndex, short value)
        {
            Span<byte> wide = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(wide, value);
            bytes[startIndex] = wide[0];
            bytes[startIndex + 1] = wide[1];
        }

        protected static void WriteInt(byte[] bytes, int startIndex, int value)
        {
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(startIndex, 4), value);
        }

        protected static bool ReadByte(byte[] bytes, ref int index, ref byte value) =>
            Read(bytes, ref index, ref value, 1, field => field[0]);

        /// <summary>The 16-bit field is taken low byte first.</summary>
        protected static bool ReadShort(byte[] bytes, ref int index, ref short value) =>
            Read(bytes, ref index, ref value, 2, BinaryPrimitives.ReadInt16LittleEndian);

        protected static bool ReadInt(byte[] bytes, ref int index, ref int value) =>
            Read(bytes, ref index, ref value, 4, BinaryPrimitives.ReadInt32BigEndian);

        delegate T FieldReader<T>(ReadOnlySpan<byte> field);

        /// <summary>Takes the next <paramref name="width"/> bytes at <paramref name="index"/> and advances past them.</summary>
        static bool Read<T>(byte[] bytes, ref int index, ref T value, int width, FieldReader<T> read)
        {
            lock (readLock)
            {
                if (!HasRoom(bytes, index, width, value)) return false;
                value = read(bytes.AsSpan(index, width));
                index += width;
                return true;
            }
        }

        static bool HasRoom(byte[]? bytes, int index, int width, object? current)
        {
            int length = bytes?.Length ?? 0;
            if (index >= 0 && length - index >= width) return true;
            Debuger.LogError("SpliteHeadMsg startIndex = " + index + " , length =" + width + " , bytes.Length = " + length + ",con = " + current);
            return false;
        }
    }
}
