/*
 * Checks how ObjectToBytes turns a NetMsg into wire bytes and how BytesToObject reads one back,
 * with and without a proxy header. The encoding tests build messages through Message and compare
 * them with hand-written hex; the decoding tests read frames made by WireFrames. Both headers are
 * 16 bytes, so a body of 5 gives 21 bytes direct and 37 proxied. Integers go high byte first,
 * except mReserve, which is read low byte first.
 */
namespace Braidly.Game.Tests.Network
{
    public class FramingTests
    {
        static readonly byte[] FiveBytes = { 1, 2, 3, 4, 5 };

        /// <summary>
        /// Both lengths count the header itself and what follows it: for 5 body bytes the message
        /// header says 21 and the proxy header 37. They must agree with the body, because
        /// ObjectToBytes fails when mLen is too small.
        /// </summary>
        static NetMsg Message(byte[] body, bool proxied) => new NetMsg
        {
            msgProxy = proxied
                ? new ProxyMsg { mLen = 32 + body.Length, mType = 1, mOption = 4, type = 3, serverid = 7, mCmd = 9, mSeq = 0x0A0B0C0D }
                : null,
            msgHead = new MsgHead { mLen = 16 + body.Length, mType = 1, mOption = 4, mReserve = 0, mCmd = 0x01020304, mSeq = 0x0A0B0C0D },
            msgBody = body,
        };

        [Fact]
        public void Direct_message_with_a_five_byte_body_is_21_bytes()
        {
            Assert.True(Message(FiveBytes, proxied: false).ObjectToBytes(out byte[]? bytes));
            Assert.Equal(Convert.FromHexString("00000015" + "01" + "04" + "0000" + "01020304" + "0A0B0C0D" + "0102030405"), bytes);
        }

        [Fact]
        public void Same_body_through_a_connection_server_is_37_bytes()
        {
            Assert.True(Message(FiveBytes, proxied: true).ObjectToBytes(out byte[]? bytes));
            string proxy = "00000025" + "01" + "04" + "03" + "00000007" + "09" + "0A0B0C0D";
            string head = "00000015" + "01" + "04" + "0000" + "01020304" + "0A0B0C0D";
            Assert.Equal(Convert.FromHexString(proxy + head + "0102030405"), bytes);
        }

        /// <summary>
        /// 10 is below the 21 bytes a direct message needs, and 36 is one short of the proxied 37.
        /// In the proxied case the inner header keeps its valid 21, so the failure comes from the
        /// proxy length. The log text is compared whole, so its spelling must match the client's.
        /// </summary>
        [Theory]
        [InlineData(false, 10, "head msg copy error")]
        [InlineData(true, 36, "porxy msg copy error")]
        public void Length_too_small_for_header_and_body_fails_with_its_log_line(bool proxied, int mLen, string line)
        {
            using var log = new LogCapture();
            NetMsg msg = Message(FiveBytes, proxied);
            if (proxied) msg.Proxy().mLen = mLen; else msg.Head().mLen = mLen;

            Assert.False(msg.ObjectToBytes(out byte[]? bytes));
            Assert.Null(bytes);
            Assert.True(log.Has(DebugLevel.Error, line));
        }

        /// <summary>
        /// Columns are label, isConnSvr, bytes, usable length, whether a message is decoded, and
        /// ret. A false result with ret 1 means more bytes are needed; ret -1 means the stream is
        /// corrupt. The length may be smaller than the array, which lets one frame serve several
        /// cases.
        /// </summary>
        public static TheoryData<string, bool, byte[], int, bool, int> DecodeCases()
        {
            byte[] direct = WireFrames.Direct(5, 6, 0, FiveBytes);
            byte[] proxied = WireFrames.Proxied(5, 6, 0, FiveBytes, 3, 7, 9);
            // The proxy header claims 32 bytes, but the message header behind it wants 5 body bytes that are not there.
            byte[] shortAfterProxy = proxied.Take(32).ToArray();
            // Index 3 is the low byte of the proxy mLen, so this turns 37 into 32.
            shortAfterProxy[3] = 32;
            byte[] corruptBehindProxy = WireFrames.Concat(proxied.Take(16).ToArray(), WireFrames.Head(8));
            // Makes the proxy length match the 32 bytes present, so that the inner mLen of 8, less
            // than its own header, is the one thing wrong.
            corruptBehindProxy[3] = 32;
            return new TheoryData<string, bool, byte[], int, bool, int>
            {
                { "whole direct message", false, direct, 21, true, 1 },
                { "header only, empty body", false, WireFrames.Head(16), 16, true, 1 },
                { "20 bytes of a 30-byte message", false, WireFrames.Concat(WireFrames.Head(30), new byte[4]), 20, false, 1 },
                { "less than a header", false, direct, 15, false, 1 },
                { "nothing", false, direct, 0, false, 1 },
                { "mLen 8", false, WireFrames.Head(8), 16, false, -1 },
                { "mLen 15", false, WireFrames.Head(15), 16, false, -1 },
                { "mLen negative", false, WireFrames.Head(-1), 16, false, -1 },
                { "whole proxied message", true, proxied, 37, true, 1 },
                { "proxied, less than two headers", true, proxied, 31, false, 1 },
                { "proxied, one byte short", true, proxied, 36, false, 1 },
                { "proxied, body missing behind the proxy header", true, shortAfterProxy, 32, false, 1 },
                { "proxied, corrupt message header", true, corruptBehindProxy, 32, false, -1 },
            };
        }

        [Theory]
        [MemberData(nameof(DecodeCases))]
        public void Decoding_tells_whole_incomplete_and_corrupt_apart(string name, bool isConnSvr, byte[] bytes, int len, bool whole, int expectedRet)
        {
            _ = name;
            var msg = new NetMsg();
            int offset = 0;

            bool ok = msg.BytesToObject(isConnSvr, bytes, ref offset, len, out int ret);

            Assert.Equal(whole, ok);
            Assert.Equal(expectedRet, ret);
            if (whole) Assert.Equal(len, offset);
        }

        [Fact]
        public void Decoding_reads_the_fields_and_advances_past_the_message()
        {
            byte[] frame = WireFrames.Proxied(0x01020304, 0x0A0B0C0D, 4, FiveBytes, 3, 7, 9);
            frame[16 + 6] = 0x01; // mReserve, low byte first
            frame[16 + 7] = 0x02;
            // Five bytes before and three after the frame show that reading starts at offset and
            // stops after mLen bytes: 40 bytes are offered, yet offset ends at 42, not 45.
            byte[] stream = WireFrames.Concat(new byte[5], frame, new byte[3]);
            var msg = new NetMsg();
            int offset = 5;

            Assert.True(msg.BytesToObject(true, stream, ref offset, stream.Length - 5, out int ret));

            Assert.Equal(1, ret);
            Assert.Equal(5 + 37, offset);
            Assert.Equal((37, (byte)1, (byte)4, (byte)3, 7, (byte)9, 0x0A0B0C0D),
                (msg.Proxy().mLen, msg.Proxy().mType, msg.Proxy().mOption, msg.Proxy().type, msg.Proxy().serverid, msg.Proxy().mCmd, msg.Proxy().mSeq));
            Assert.Equal((21, (byte)1, (byte)4, (short)0x0201, 0x01020304, 0x0A0B0C0D),
                (msg.Head().mLen, msg.Head().mType, msg.Head().mOption, msg.Head().mReserve, msg.Head().mCmd, msg.Head().mSeq));
            Assert.Equal(FiveBytes, msg.msgBody);
        }

        [Fact]
        public void Direct_message_gets_an_empty_proxy_record()
        {
            var msg = new NetMsg();
            int offset = 0;
            Assert.True(msg.BytesToObject(false, WireFrames.Direct(5, 6, 0, FiveBytes), ref offset, 21, out _));
            // Proxy() throws on null, so this also proves that the record exists.
            Assert.Equal((0, (byte)0), (msg.Proxy().mCmd, msg.Proxy().type));
        }

        [Fact]
        public void Negative_length_logs_all_six_header_fields()
        {
            using var log = new LogCapture();
            // 0x80000015 as an int is -2147483648 + 21 = -2147483627; unchecked is needed because
            // the constant does not fit an int. Bytes 6 and 7 give mReserve 0x0201, logged as 513.
            byte[] head = WireFrames.Head(unchecked((int)0x80000015), cmd: 7, seq: 9);
            head[5] = 4;
            head[6] = 0x01;
            head[7] = 0x02;
            var msg = new NetMsg();
            int offset = 0;

            Assert.False(msg.BytesToObject(false, head, ref offset, 16, out int ret));

            Assert.Equal(-1, ret);
            Assert.True(log.Has(DebugLevel.Error, "len=-2147483627,mType=1,mOption=4,mReserve=513,mCmd=7,mSeq=9"));
        }
    }
}
