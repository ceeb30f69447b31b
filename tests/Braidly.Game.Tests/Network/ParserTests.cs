/*
 * Drives the client's buffering and parsing without a socket: ReceiveChunk takes raw bytes,
 * ParseMessage cuts out messages and raises NetDataRecv, and ClientEvents queues them for Drain.
 * The messages are there when ParseMessage returns, so the tests read them without waiting. They
 * cover split messages, gzip bodies, a chunk beyond the buffer size and a listener that throws.
 * Some also read the client's buffer fields to check what stays behind.
 */
using System.IO.Compression;
using System.Text;

namespace Braidly.Game.Tests.Network
{
    /// <summary>The client's receive buffer and parser, fed chunk by chunk the way the socket delivers them.</summary>
    public class ParserTests : IDisposable
    {
        /// <summary>
        /// xUnit creates a new instance for each test case, so a session begins and ends around
        /// each one.
        /// </summary>
        readonly GameSession session = GameSession.Begin();

        public void Dispose() => session.Dispose();

        /// <summary>
        /// The command is 100 + seq, and the trailing 3, 7 and 9 are the proxy header's type,
        /// serverid and mCmd.
        /// </summary>
        static byte[] Frame(bool proxied, int seq, byte[] body, byte option = 0) => proxied
            ? WireFrames.Proxied(100 + seq, seq, option, body, 3, 7, 9)
            : WireFrames.Direct(100 + seq, seq, option, body);

        /// <summary>
        /// The constructor that takes an address gives a client that expects proxy headers. Port 1
        /// is not contacted, since these tests do not call Connect.
        /// </summary>
        static TCPClict Client(bool proxied) => proxied ? new TCPClict("127.0.0.1", 1) : new TCPClict();

        static List<NetMsg> Drain(ClientEvents events)
        {
            var list = new List<NetMsg>();
            while (events.TryTakeMessage(out NetMsg? msg)) list.Add(msg);
            return list;
        }

        /// <summary>
        /// Direct frames are 26, 16 and 56 bytes, so the chunk ends 28 bytes into the third;
        /// proxied they are 42, 32 and 72, ending 36 bytes in. Both cuts fall inside the body,
        /// after complete headers.
        /// </summary>
        [Theory]
        [InlineData(false)]
        [InlineData(true)]
        public void Two_and_a_half_messages_in_one_chunk(bool proxied)
        {
            using var events = new ClientEvents();
            var client = Client(proxied);
            byte[] first = Frame(proxied, 1, WireFrames.Body(10, 1));
            byte[] second = Frame(proxied, 2, WireFrames.Body(0, 2));
            byte[] third = Frame(proxied, 3, WireFrames.Body(40, 3));
            byte[] half = third.Take(third.Length / 2).ToArray();
            byte[] chunk = WireFrames.Concat(first, second, half);

            client.ReceiveChunk(chunk, chunk.Length);
            client.ParseMessage();

            Assert.Equal(new[] { 1, 2 }, Drain(events).Select(m => m.Head().mSeq));
            // The unfinished half must move to the start of the buffer with zeros behind it, so
            // that the next chunk can complete it.
            Assert.Equal(half.Length, client._bufRecv_len);
            Assert.Equal(half, client._bufferRecv.Take(half.Length));
            Assert.All(client._bufferRecv.Skip(half.Length), b => Assert.Equal(0, b));

            byte[] rest = third.Skip(half.Length).ToArray();
            client.ReceiveChunk(rest, rest.Length);
            client.ParseMessage();

            NetMsg last = Assert.Single(Drain(events));
            Assert.Equal(WireFrames.Body(40, 3), last.msgBody);
            Assert.Equal(0, client._bufRecv_len);
        }

        static byte[] Gzip(byte[] data)
        {
            using var output = new MemoryStream();
            // The GZipStream must be disposed before ToArray, because closing it writes the last
            // compressed data and the trailer.
            using (var gzip = new GZipStream(output, CompressionLevel.Optimal)) gzip.Write(data);
            return output.ToArray();
        }

        static readonly byte[] Text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("braid the ropes, ", 400)));

        /// <summary>
        /// Columns are label, wire body, option, expected body and the start of the error line, or
        /// null for none. The bit of value 4 decides: 4 | 1 unpacks the body, 1 leaves it as it
        /// came.
        /// </summary>
        public static TheoryData<string, byte[], byte, byte[], string?> BodyCases() => new()
        {
            { "gzip body with option 4", Gzip(Text), 4, Text, null },
            { "option 4 among other bits", Gzip(Text), 4 | 1, Text, null },
            { "plain body without option 4", Text, 1, Text, null },
            { "option 4 on bytes that are not gzip", Text.Take(50).ToArray(), 4, Array.Empty<byte>(), "unzip error : " },
            { "gzip body followed by a broken second member", WireFrames.Concat(Gzip(Text), new byte[] { 0x1F, 0x8B, 9, 9, 9, 9, 9, 9, 9, 9, 9, 9 }), 4, Text, "unzip error : " },
        };

        [Theory]
        [MemberData(nameof(BodyCases))]
        public void Option_4_bodies_arrive_decompressed(string name, byte[] wireBody, byte option, byte[] expected, string? errorStart)
        {
            _ = name;
            using var log = new LogCapture();
            using var events = new ClientEvents();
            var client = Client(false);
            byte[] frame = Frame(false, 1, wireBody, option);

            client.ReceiveChunk(frame, frame.Length);
            client.ParseMessage();

            NetMsg msg = Assert.Single(Drain(events));
            // A broken stream yields what was decompressed before the break.
            Assert.Equal(expected, msg.msgBody);
            // With no error expected, the fallback text makes this assert that no unzip error was
            // logged.
            Assert.Equal(errorStart != null, log.HasStart(DebugLevel.Error, errorStart ?? "unzip error : "));
        }

        [Fact]
        public void A_chunk_larger_than_the_receive_buffer_is_taken_in_pieces()
        {
            using var log = new LogCapture();
            using var events = new ClientEvents();
            var client = Client(false);
            // 120 frames of 1016 bytes make 121920 bytes, more than the 69852 the buffer holds.
            byte[][] frames = Enumerable.Range(0, 120).Select(i => Frame(false, i, WireFrames.Body(1000, i))).ToArray();
            byte[] chunk = WireFrames.Concat(frames);
            Assert.True(chunk.Length > MSGSIZE.MAX_RECV_BUF_SIZE);

            client.ReceiveChunk(chunk, chunk.Length);
            client.ParseMessage();

            List<NetMsg> got = Drain(events);
            Assert.Equal(Enumerable.Range(0, 120), got.Select(m => m.Head().mSeq));
            Assert.All(got, m => Assert.Equal(WireFrames.Body(1000, m.Head().mSeq), m.msgBody));
            Assert.Equal(0, client._bufRecv_len);
            Assert.DoesNotContain(log.Lines, l => l.Level == DebugLevel.Error);
        }

        [Fact]
        public void A_failing_listener_does_not_stop_parsing()
        {
            using var events = new ClientEvents();
            Action<NetMsg> failing = _ => throw new InvalidOperationException("listener broke");
            // Subscribed after events, which therefore gets each message before the throw. The
            // event is static, so without the removal in finally the handler would stay on for
            // later tests.
            TCPClict.NetDataRecv += failing;
            try
            {
                var client = Client(false);
                byte[] chunk = WireFrames.Concat(Frame(false, 1, FiveBytes), Frame(false, 2, FiveBytes));
                client.ReceiveChunk(chunk, chunk.Length);
                client.ParseMessage();

                Assert.Equal(new[] { 1, 2 }, Drain(events).Select(m => m.Head().mSeq));
                Assert.Equal(0, client._bufRecv_len);
            }
            finally
            {
                TCPClict.NetDataRecv -= failing;
            }
        }

        static readonly byte[] FiveBytes = { 1, 2, 3, 4, 5 };
    }
}
