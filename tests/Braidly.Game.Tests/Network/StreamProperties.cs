/*
 * Property test for the network receive path: random byte streams go through NetMsg.BytesToObject
 * and through the TCP client's parser, and both must agree. StreamCases generates StreamCase
 * objects; each builds its bytes with WireFrames, applies its mutations in order and works out how
 * many leading messages stayed intact. StreamProperties decodes those bytes plainly, again between
 * filler bytes, and finally chunk by chunk through a shared client. The clients and the receive
 * event are static, so each case has to leave its client's buffer empty and the test instance has
 * to unsubscribe when disposed.
 */
using System.Diagnostics.CodeAnalysis;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace Braidly.Game.Tests.Network
{
    public sealed record WireMessage(int Cmd, int Seq, byte Option, byte[] Body, byte SvrType, int ServerId, byte ConnCmd);

    public enum MutationKind { FlipByte, OverwriteInt, Insert, Delete, Truncate }

    /// <summary>
    /// Position is reduced modulo the current stream length when applied. Value serves FlipByte,
    /// OverwriteInt and Delete, Bytes serves Insert, and Truncate needs the position alone.
    /// </summary>
    public sealed record Mutation(MutationKind Kind, int Position, int Value, byte[] Bytes);

    /// <summary>
    /// One received stream: either pure noise, or well-formed messages (direct or behind proxy headers), then mutated,
    /// delivered in chunks cut at <see cref="Cuts"/>.
    /// </summary>
    public sealed class StreamCase
    {
        public bool IsConnSvr { get; init; }
        public WireMessage[] Messages { get; init; } = Array.Empty<WireMessage>();
        public Mutation[] Mutations { get; init; } = Array.Empty<Mutation>();
        /// <summary>
        /// When set, this is the whole stream: Messages and Mutations are ignored and no message
        /// counts as intact.
        /// </summary>
        public byte[]? Noise { get; init; }
        /// <summary>
        /// Raw numbers, not offsets: the test takes each modulo the stream length plus one and
        /// sorts them, so they may repeat or come in any order.
        /// </summary>
        public int[] Cuts { get; init; } = Array.Empty<int>();
        public byte Filler { get; init; }

        /// <summary>
        /// Null until Build has run. Build fills stream and intact together, so either getter may
        /// be used first.
        /// </summary>
        byte[]? stream;
        int intact;

        /// <summary>The bytes as received.</summary>
        public byte[] Stream
        {
            get
            {
                if (stream == null) Build();
                return stream;
            }
        }

        /// <summary>How many leading messages no mutation touched: these must come out whole.</summary>
        public int Intact
        {
            get
            {
                if (stream == null) Build();
                return intact;
            }
        }

        /// <summary>
        /// The attribute tells the compiler that stream is set on return, so both paths through the
        /// method must assign it.
        /// </summary>
        [MemberNotNull(nameof(stream))]
        void Build()
        {
            if (Noise != null)
            {
                stream = Noise;
                intact = 0;
                return;
            }
            var frames = Messages.Select(m => IsConnSvr
                ? WireFrames.Proxied(m.Cmd, m.Seq, m.Option, m.Body, m.SvrType, m.ServerId, m.ConnCmd)
                : WireFrames.Direct(m.Cmd, m.Seq, m.Option, m.Body)).ToArray();
            var bytes = new List<byte>(WireFrames.Concat(frames));
            // Stays at int.MaxValue when nothing is mutated, so the count at the end then takes in
            // every frame.
            int firstTouched = int.MaxValue;
            foreach (Mutation mutation in Mutations)
            {
                // An earlier Truncate or Delete may have emptied the list, and the modulo below
                // would then divide by zero.
                if (bytes.Count == 0) break;
                int at = mutation.Position % bytes.Count;
                // Positions refer to the already mutated bytes, but everything before the lowest
                // position so far is still original, so the minimum is a valid boundary in the
                // unmutated frames too.
                firstTouched = Math.Min(firstTouched, at);
                switch (mutation.Kind)
                {
                    case MutationKind.FlipByte:
                        // The mask is 1 to 128 and never zero, so the byte really changes: a Value
                        // of -1 gives 1 + 127 = 128.
                        bytes[at] ^= (byte)(1 + (mutation.Value & 0x7F));
                        break;
                    case MutationKind.OverwriteInt:
                        // Written big-endian like the integers in the frames, so a hit on the
                        // start of a length field replaces it with exactly Value. Near the end,
                        // just the bytes that still fit are written.
                        for (int i = 0; i < 4 && at + i < bytes.Count; i++) bytes[at + i] = (byte)(mutation.Value >> (24 - 8 * i));
                        break;
                    case MutationKind.Insert:
                        bytes.InsertRange(at, mutation.Bytes);
                        break;
                    case MutationKind.Delete:
                        // Removes 1 to 32 bytes, capped at what is left: a Value of 40 gives 1 + 8
                        // = 9.
                        bytes.RemoveRange(at, Math.Min(bytes.Count - at, 1 + (mutation.Value & 31)));
                        break;
                    case MutationKind.Truncate:
                        bytes.RemoveRange(at, bytes.Count - at);
                        break;
                }
            }
            stream = bytes.ToArray();
            int end = 0;
            intact = 0;
            foreach (byte[] frame in frames)
            {
                end += frame.Length;
                // Uses the original frame lengths. With frames of 20 and 30 bytes and a first
                // mutation at 20, the first frame ends at 20 and counts, while the second ends at
                // 50 and stops the loop.
                if (end > firstTouched) break;
                intact++;
            }
        }

        public override string ToString() =>
            $"connSvr={IsConnSvr} messages={Messages.Length} mutations=[{string.Join(",", Mutations.Select(m => $"{m.Kind}@{m.Position}"))}] " +
            $"noise={Noise?.Length} cuts=[{string.Join(",", Cuts)}] stream={Convert.ToHexString(Stream)}";
    }

    public static class StreamCases
    {
        static Gen<byte[]> Bytes(int max) =>
            Gen.Choose(0, max).SelectMany(n => Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b), n));

        static readonly Gen<int> AnyInt = Gen.Choose(int.MinValue, int.MaxValue);

        /// <summary>Lengths a corrupt header likes to carry: small, around the header sizes, huge and negative.</summary>
        static readonly Gen<int> HeaderishInt = Gen.OneOf(
            Gen.Choose(-40, 80),
            Gen.Elements(int.MinValue, int.MaxValue, MSGSIZE.MAX_RECV_BUF_SIZE, MSGSIZE.MAX_RECV_BUF_SIZE + 1),
            AnyInt);

        /// <summary>
        /// The gzip bit is cleared because the bodies are random bytes, not compressed data, and
        /// AssertWhole expects them back unchanged.
        /// </summary>
        static readonly Gen<WireMessage> Message =
            from cmd in AnyInt
            from seq in AnyInt
            from option in Gen.Choose(0, 255)
            from body in Bytes(48)
            from svrType in Gen.Choose(0, 255)
            from serverId in AnyInt
            from connCmd in Gen.Choose(0, 255)
            select new WireMessage(cmd, seq, (byte)(option & ~MsgHead.OPTION_GZIP), body, (byte)svrType, serverId, (byte)connCmd);

        /// <summary>
        /// Value comes from HeaderishInt so that an OverwriteInt landing on a length field often
        /// plants a borderline length.
        /// </summary>
        static readonly Gen<Mutation> OneMutation =
            from kind in Gen.Elements(Enum.GetValues<MutationKind>())
            from position in Gen.Choose(0, 1 << 16)
            from value in HeaderishInt
            from bytes in Bytes(20)
            select new Mutation(kind, position, value, bytes);

        /// <summary>
        /// The 1 to 3 weighting leaves about a quarter of these cases unmutated; those are the ones
        /// for which the test can demand an exact message count and full consumption.
        /// </summary>
        static readonly Gen<StreamCase> Framed =
            from connSvr in Gen.Elements(false, true)
            from messages in Gen.Choose(0, 6).SelectMany(n => Gen.ArrayOf(Message, n))
            from mutations in Gen.Frequency((1, Gen.Constant(Array.Empty<Mutation>())), (3, Gen.Choose(1, 3).SelectMany(n => Gen.ArrayOf(OneMutation, n))))
            from cuts in Gen.Choose(0, 4).SelectMany(n => Gen.ArrayOf(Gen.Choose(0, 1 << 16), n))
            from filler in Gen.Choose(0, 255)
            select new StreamCase { IsConnSvr = connSvr, Messages = messages, Mutations = mutations, Cuts = cuts, Filler = (byte)filler };

        static readonly Gen<StreamCase> Noise =
            from connSvr in Gen.Elements(false, true)
            from noise in Bytes(120)
            from cuts in Gen.Choose(0, 3).SelectMany(n => Gen.ArrayOf(Gen.Choose(0, 1 << 16), n))
            from filler in Gen.Choose(0, 255)
            select new StreamCase { IsConnSvr = connSvr, Noise = noise, Cuts = cuts, Filler = (byte)filler };

        public static Arbitrary<StreamCase> Cases() => Arb.From(Gen.Frequency((3, Framed), (1, Noise)));
    }

    /// <summary>
    /// Random and mutated streams through <see cref="NetMsg.BytesToObject"/> and the client's parser: nothing throws,
    /// nothing is read past the data, and every message no mutation touched comes out whole.
    /// </summary>
    public class StreamProperties : IDisposable
    {
        // Reused across cases: a client's buffers are large, and the parser keeps everything past the held bytes zero.
        static readonly TCPClict DirectClient = new();
        static readonly TCPClict ProxiedClient = new("127.0.0.1", 1);

        readonly GameSession session = GameSession.Begin();
        readonly List<NetMsg> delivered = new();
        readonly QuietLog quiet = new();

        public StreamProperties()
        {
            TCPClict.NetDataRecv += delivered.Add;
        }

        public void Dispose()
        {
            // A new delegate for the same list and method equals the one added in the constructor,
            // so this removes it.
            TCPClict.NetDataRecv -= delivered.Add;
            quiet.Dispose();
            session.Dispose();
        }

        [Property(MaxTest = 100_000, Arbitrary = new[] { typeof(StreamCases) }, QuietOnSuccess = true)]
        public void Streams_parse_safely_and_keep_every_untouched_message(StreamCase c)
        {
            byte[] stream = c.Stream;
            (List<NetMsg> decoded, int consumed) = DecodeAll(c.IsConnSvr, stream, 0, stream.Length);

            // The same bytes between filler bytes decode the same: nothing before or after the data is read.
            byte[] padded = new byte[stream.Length + 40];
            // Leaves 7 filler bytes before the data and 33 after it.
            Array.Fill(padded, c.Filler);
            stream.CopyTo(padded, 7);
            (List<NetMsg> paddedDecoded, int paddedConsumed) = DecodeAll(c.IsConnSvr, padded, 7, stream.Length);
            // DecodeAll returns an index into the array, not a count, so the 7 leading bytes come
            // off.
            Assert.Equal(consumed, paddedConsumed - 7);
            Assert.Equal(decoded.Count, paddedDecoded.Count);
            for (int i = 0; i < decoded.Count; i++) AssertSame(decoded[i], paddedDecoded[i], sameBody: true);

            // More messages than Intact may decode, because a mutation can leave a message
            // readable.
            Assert.True(decoded.Count >= c.Intact, c.ToString());
            for (int i = 0; i < c.Intact; i++) AssertWhole(c.IsConnSvr, c.Messages[i], decoded[i]);
            if (c.Noise == null && c.Mutations.Length == 0)
            {
                Assert.Equal(c.Messages.Length, decoded.Count);
                Assert.Equal(stream.Length, consumed);
            }

            // The client, fed in chunks with a parse after each, delivers the same messages and keeps the rest.
            TCPClict client = c.IsConnSvr ? ProxiedClient : DirectClient;
            delivered.Clear();
            int from = 0;
            // The plus one allows a cut at the very end and avoids a modulo by zero on an empty
            // stream. For 50 bytes, cuts 61 and 10 both become 10, giving chunks 0 to 10, an empty
            // one, and 10 to 50. The appended length makes sure the whole stream is fed.
            foreach (int cut in c.Cuts.Select(x => x % (stream.Length + 1)).Append(stream.Length).Order())
            {
                if (cut < from) continue;
                // The three extra filler bytes lie beyond the count given to ReceiveChunk, so a
                // client that took the whole array would fail the comparisons below.
                byte[] chunk = new byte[cut - from + 3];
                Array.Fill(chunk, c.Filler);
                Array.Copy(stream, from, chunk, 0, cut - from);
                client.ReceiveChunk(chunk, cut - from);
                client.ParseMessage();
                from = cut;
            }
            Assert.Equal(decoded.Count, delivered.Count);
            for (int i = 0; i < decoded.Count; i++)
                AssertSame(decoded[i], delivered[i], sameBody: (decoded[i].Head().mOption & MsgHead.OPTION_GZIP) == 0);
            // The undecoded rest must sit at the start of the client's buffer: 50 bytes with 20
            // consumed leave 30.
            Assert.Equal(stream.Length - consumed, client._bufRecv_len);
            Assert.True(stream.AsSpan(consumed).SequenceEqual(client._bufferRecv.AsSpan(0, client._bufRecv_len)));

            // The client is shared with later cases, so the held bytes are zeroed before the
            // length is dropped.
            Array.Clear(client._bufferRecv, 0, client._bufRecv_len);
            client._bufRecv_len = 0;
        }

        /// <summary>Decodes message after message until one fails, as the client's parser does.</summary>
        static (List<NetMsg>, int) DecodeAll(bool isConnSvr, byte[] bytes, int start, int len)
        {
            var list = new List<NetMsg>();
            int consumed = start;
            int end = start + len;
            while (true)
            {
                var msg = new NetMsg();
                // BytesToObject gets a copy of the position, so a failed decode leaves consumed at
                // the end of the last good message.
                int offset = consumed;
                if (!msg.BytesToObject(isConnSvr, bytes, ref offset, end - consumed, out int ret))
                {
                    Assert.True(ret == 1 || ret == -1);
                    return (list, consumed);
                }
                // Each success must use at least the 16 header bytes, which also guarantees that
                // the loop ends.
                Assert.InRange(offset, consumed + 16, end);
                // The message's own length leaves out the proxy header: a proxied 10-byte body has
                // mLen 26 and advances 42.
                Assert.Equal(offset - consumed, (isConnSvr ? 16 : 0) + msg.Head().mLen);
                list.Add(msg);
                consumed = offset;
            }
        }

        static void AssertWhole(bool isConnSvr, WireMessage expected, NetMsg got)
        {
            Assert.Equal((expected.Cmd, expected.Seq, expected.Option, 16 + expected.Body.Length),
                (got.Head().mCmd, got.Head().mSeq, got.Head().mOption, got.Head().mLen));
            Assert.Equal(expected.Body, got.msgBody);
            if (isConnSvr)
                Assert.Equal((expected.SvrType, expected.ServerId, expected.ConnCmd, 32 + expected.Body.Length),
                    (got.Proxy().type, got.Proxy().serverid, got.Proxy().mCmd, got.Proxy().mLen));
        }

        static void AssertSame(NetMsg a, NetMsg b, bool sameBody)
        {
            Assert.Equal((a.Head().mLen, a.Head().mType, a.Head().mOption, a.Head().mReserve, a.Head().mCmd, a.Head().mSeq),
                (b.Head().mLen, b.Head().mType, b.Head().mOption, b.Head().mReserve, b.Head().mCmd, b.Head().mSeq));
            Assert.Equal((a.Proxy().mLen, a.Proxy().type, a.Proxy().serverid, a.Proxy().mCmd, a.Proxy().mSeq),
                (b.Proxy().mLen, b.Proxy().type, b.Proxy().serverid, b.Proxy().mCmd, b.Proxy().mSeq));
            if (sameBody) Assert.Equal(a.msgBody, b.msgBody);
        }
    }
}
