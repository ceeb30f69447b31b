/*
 * Runs TCPClict over loopback against an EchoServer, and without a server for connects that fail.
 * A usual test creates the log and event listeners, then the server, the client and a ParsePump,
 * and awaits Connect. SendMsg appends a framed message to the send buffer and SendMessage sends
 * what has gathered; replies come back through the pump as NetDataRecv events. As using disposes
 * in reverse order, the pump stops before the server and the listeners go. Other tests check which
 * return values, events and log lines follow when a connection ends or is missing.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;

namespace Braidly.Game.Tests.Network
{
    /// <summary>The client against a real framed server on loopback.</summary>
    public class SocketTests : IDisposable
    {
        readonly GameSession session = GameSession.Begin();

        public void Dispose() => session.Dispose();

        const string Loopback = "127.0.0.1";

        /// <summary>
        /// A proxied client takes its address in the constructor; a direct one is made without an
        /// address and gets it from ReLacation, which has to come before Connect.
        /// </summary>
        static TCPClict ClientFor(EchoServer server, bool proxied)
        {
            if (proxied) return new TCPClict(Loopback, server.Port);
            var client = new TCPClict();
            client.ReLacation(Loopback, server.Port);
            return client;
        }

        /// <summary>
        /// Connect reports its outcome through NetConnEvent, so events must exist beforehand. This
        /// takes that result out of the queue.
        /// </summary>
        static async Task Connect(TCPClict client, ClientEvents events)
        {
            client.Connect();
            Assert.True(await events.NextConnectResult());
            Assert.True(client.IsConnected);
        }

        static byte[] Gzip(byte[] data)
        {
            using var output = new MemoryStream();
            using (var gzip = new GZipStream(output, CompressionLevel.Fastest)) gzip.Write(data);
            return output.ToArray();
        }

        [Theory]
        [InlineData(false, false)]
        [InlineData(false, true)]
        [InlineData(true, false)]
        [InlineData(true, true)]
        public async Task Connect_send_receive_and_close(bool proxied, bool gzip)
        {
            using var log = new LogCapture();
            using var events = new ClientEvents();
            using var server = new EchoServer(proxied);
            var client = ClientFor(server, proxied);
            using var pump = new ParsePump(client);
            byte[] text = WireFrames.Body(3000, 5);
            // The test compresses the body itself, since the client sends it as given: the frame
            // on the wire holds the gzip bytes, while the reply is delivered unpacked with option
            // still 4.
            byte[] body = gzip ? Gzip(text) : text;
            byte option = gzip ? (byte)4 : (byte)0;

            await Connect(client, events);
            // After the body come the proxy mCmd 9, serverid 42 and type 3, in the reverse of the
            // order WireFrames.Proxied takes them. The result is the whole frame length:
            // uncompressed, 3016 bytes direct or 3048 proxied.
            int appended = proxied
                ? client.SendMsg(7, 1001, option, body, 9, 42, 3)
                : client.SendMsg(7, 1001, option, body);
            Assert.Equal(client.SendMessage(), 1);

            byte[] expectedWire = proxied
                ? WireFrames.Proxied(1001, 7, option, body, 3, 42, 9)
                : WireFrames.Direct(1001, 7, option, body);
            Assert.Equal(expectedWire.Length, appended);
            await server.WaitForFrames(1);
            Assert.True(server.Frames.TryPeek(out byte[]? sent));
            Assert.Equal(expectedWire, sent);

            NetMsg reply = await events.NextMessage();
            Assert.Equal((1001, 7, option), (reply.Head().mCmd, reply.Head().mSeq, reply.Head().mOption));
            Assert.Equal(text, reply.msgBody);
            if (proxied) Assert.Equal((42, (byte)3, (byte)9), (reply.Proxy().serverid, reply.Proxy().type, reply.Proxy().mCmd));

            client.Close(true);
            Assert.False(client.IsConnected);
            await server.ClientGone;
            // Close(true) raises no NetDisEvent; Close(false) on a connected client does, as the
            // send buffer test shows.
            Assert.Equal(0, events.Disconnects);
            Assert.True(log.Has(DebugLevel.Info, $"conn server {Loopback}:{server.Port} True"));
        }

        [Fact]
        public async Task Many_messages_round_trip_in_order_through_both_buffers()
        {
            using var log = new LogCapture();
            using var events = new ClientEvents();
            using var server = new EchoServer();
            var client = ClientFor(server, false);
            using var pump = new ParsePump(client);
            await Connect(client, events);
            // 300 messages of 1016 bytes are 304800 bytes, while the 69852-byte send buffer holds
            // 68 of them, so the loop has to send several times along the way.
            const int count = 300;

            for (int seq = 0; seq < count; seq++)
            {
                byte[] body = WireFrames.Body(1000, seq);
                int appended = client.SendMsg(seq, 5, 0, body);
                // -1 means nothing was appended. Sending makes room, and the same message is then
                // appended again, so none is lost or doubled.
                if (appended == -1)
                {
                    Assert.Equal(1, client.SendMessage());
                    appended = client.SendMsg(seq, 5, 0, body);
                }
                Assert.Equal(1016, appended);
            }
            // Sends the messages appended since the last full buffer; without it the reading loop
            // would time out waiting for them.
            Assert.Equal(1, client.SendMessage());

            for (int seq = 0; seq < count; seq++)
            {
                NetMsg reply = await events.NextMessage();
                Assert.Equal(seq, reply.Head().mSeq);
                Assert.Equal(WireFrames.Body(1000, seq), reply.msgBody);
            }
            Assert.DoesNotContain(log.Lines, l => l.Level == DebugLevel.Error);
            client.Close(true);
        }

        [Fact]
        public async Task A_message_as_long_as_the_receive_buffer_still_arrives()
        {
            using var events = new ClientEvents();
            using var server = new EchoServer();
            var client = ClientFor(server, false);
            using var pump = new ParsePump(client);
            await Connect(client, events);
            // The 16-byte header brings the message to 69852 bytes, the longest the receive buffer
            // takes; one byte more counts as a broken stream. The send check relies on both buffer
            // sizes being equal.
            byte[] body = WireFrames.Body(MSGSIZE.MAX_RECV_BUF_SIZE - 16, 9);

            Assert.Equal(MSGSIZE.MAX_SEND_BUF_SIZE, client.SendMsg(1, 2, 0, body));
            Assert.Equal(1, client.SendMessage());

            Assert.Equal(body, (await events.NextMessage()).msgBody);
            client.Close(true);
        }

        /// <summary>
        /// Columns are label, bytes and the exact error line, or null where the log is not checked.
        /// 0x80000010 reads as -2147483648 + 16 = -2147483632. The too long message is refused on
        /// its announced length, with just 100 bytes behind the header. Its line has 69852 written
        /// out, so it must change along with MAX_RECV_BUF_SIZE.
        /// </summary>
        public static TheoryData<string, byte[], string?> BrokenStreams() => new()
        {
            { "header announcing mLen 8", WireFrames.Head(8), null },
            { "header with the top bit of mLen set", WireFrames.Head(unchecked((int)0x80000010), cmd: 3, seq: 4), "len=-2147483632,mType=1,mOption=0,mReserve=0,mCmd=3,mSeq=4" },
            { "message longer than the receive buffer", WireFrames.Concat(WireFrames.Head(MSGSIZE.MAX_RECV_BUF_SIZE + 1), new byte[100]), "recv msg too long : len = 69853 , max = 69852" },
        };

        [Theory]
        [MemberData(nameof(BrokenStreams))]
        public async Task A_broken_stream_closes_the_connection_and_raises_NetDisEvent(string name, byte[] broken, string? errorLine)
        {
            _ = name;
            using var log = new LogCapture();
            using var events = new ClientEvents();
            using var server = new EchoServer(echo: false);
            var client = ClientFor(server, false);
            using var pump = new ParsePump(client);
            await Connect(client, events);
            byte[] good = WireFrames.Direct(1, 1, 0, new byte[] { 1, 2, 3 });

            // Both go out in one call, to show that a valid message ahead of the broken bytes is
            // still delivered.
            await server.SendRawAsync(WireFrames.Concat(good, broken));

            Assert.Equal(new byte[] { 1, 2, 3 }, (await events.NextMessage()).msgBody);
            await events.Disconnected;
            Assert.False(client.IsConnected);
            Assert.Equal(1, events.Disconnects);
            await server.ClientGone;
            if (errorLine != null) Assert.True(log.Has(DebugLevel.Error, errorLine));
        }

        [Fact]
        public async Task A_refused_connection_reports_false()
        {
            using var log = new LogCapture();
            using var events = new ClientEvents();
            // Port 0 lets the system pick a free port; stopping the listener leaves a port number
            // with nothing listening, so the connect is refused.
            var closed = new TcpListener(IPAddress.Loopback, 0);
            closed.Start();
            int port = ((IPEndPoint)closed.LocalEndpoint).Port;
            closed.Stop();
            var client = new TCPClict();
            client.ReLacation(Loopback, port);

            client.Connect();

            Assert.False(await events.NextConnectResult());
            Assert.False(client.IsConnected);
            Assert.True(log.HasStart(DebugLevel.Error, "connect call back is error : "));
            Assert.True(log.Has(DebugLevel.Info, $"conn server {Loopback}:{port} False"));
            Assert.Equal(1, events.ConnectResults);
            client.Close(true);
        }

        [Theory]
        [InlineData("", DebugLevel.Warning, "warning : ip is null")]
        [InlineData("not-an-address", DebugLevel.Error, "connet error : ")]
        public void A_connect_that_cannot_start_reports_false_once(string ip, DebugLevel level, string lineStart)
        {
            using var log = new LogCapture();
            using var events = new ClientEvents();
            var client = new TCPClict();
            client.ReLacation(ip, 80);

            client.Connect();

            // Read straight after Connect, without waiting: these failures are reported before
            // Connect returns, so the result taken next is already queued.
            Assert.Equal(1, events.ConnectResults);
            Assert.True(events.NextConnectResult().Result is false);
            Assert.True(log.HasStart(level, lineStart));
            client.Close(true);
        }

        [Fact]
        public void Without_a_connection_object_close_does_nothing_and_sending_is_refused()
        {
            using var log = new LogCapture();
            using var events = new ClientEvents();
            var client = new TCPClict();

            client.Close(true);
            client.Close(false);

            Assert.Equal(0, events.Disconnects);
            Assert.Empty(log.Lines);
            // Without a connection SendMsg returns 0, unlike the -1 for a full buffer, while
            // SendMessage returns -1.
            Assert.Equal(0, client.SendMsg(1, 2, 0, new byte[] { 1 }));
            Assert.Equal(-1, client.SendMessage());
            Assert.False(client.IsConnected);
        }

        [Fact]
        public async Task A_message_that_does_not_fit_the_send_buffer_returns_minus_1_and_leaves_it_unchanged()
        {
            using var events = new ClientEvents();
            using var server = new EchoServer(echo: false);
            var client = ClientFor(server, false);
            await Connect(client, events);

            // 60000 + 16 = 60016 bytes leaves 69852 - 60016 = 9836 free. The next message needs
            // 10016 and is refused; the last needs 9820 + 16 = 9836 and fills the buffer.
            Assert.Equal(60016, client.SendMsg(1, 2, 0, WireFrames.Body(60000, 1)));
            // ToArray copies the buffer, so a later change to it shows up in the comparison.
            byte[] before = client._bufferSend.ToArray();

            Assert.Equal(-1, client.SendMsg(2, 2, 0, WireFrames.Body(10000, 2)));
            Assert.Equal(60016, client._bufSend_len);
            Assert.Equal(before, client._bufferSend);

            // What is left is exactly one 9836-byte message.
            Assert.Equal(9836, client.SendMsg(3, 2, 0, WireFrames.Body(9820, 3)));
            Assert.Equal(MSGSIZE.MAX_SEND_BUF_SIZE, client._bufSend_len);
            client.Close(false);
            Assert.Equal(1, events.Disconnects);
        }

        [Fact]
        public async Task An_orderly_close_by_the_server_stops_receiving_without_an_event()
        {
            using var log = new LogCapture();
            using var events = new ClientEvents();
            using var server = new EchoServer(echo: false);
            var client = ClientFor(server, false);
            await Connect(client, events);

            await server.CloseClientAsync();

            // The client logs this line when receiving ends normally. Waiting for it gives the
            // zero count below its meaning, as the client might otherwise not have noticed the
            // close yet.
            await log.WaitForStart(DebugLevel.Info, "接收数据正常退出");
            Assert.Equal(0, events.Disconnects);
            client.Close(true);
        }

        [Fact]
        public async Task A_connection_reset_by_the_server_closes_the_client_and_raises_NetDisEvent()
        {
            using var log = new LogCapture();
            using var events = new ClientEvents();
            using var server = new EchoServer(echo: false);
            var client = ClientFor(server, false);
            await Connect(client, events);

            await server.ResetClientAsync();

            await events.Disconnected;
            Assert.False(client.IsConnected);
            Assert.Equal(1, events.Disconnects);
            Assert.True(log.HasStart(DebugLevel.Error, "recv msg error : "));
            // After a reset the client refuses to send, and closing it again must not raise the
            // event a second time.
            Assert.Equal(-1, client.SendMessage());
            client.Close(true);
            Assert.Equal(1, events.Disconnects);
        }

        /// <summary>
        /// A length of 0 fails without a log line; a length of 3 gets as far as the missing
        /// connection and logs it.
        /// </summary>
        [Theory]
        [InlineData(0, null)]
        [InlineData(3, "not connecting srv!")]
        public void UDSocket_send_without_a_connection_fails(int len, string? errorLine)
        {
            using var log = new LogCapture();
            var socket = new UDSocket();

            Assert.False(socket.SendMsg(new byte[] { 1, 2, 3 }, len));

            Assert.Equal(errorLine != null, log.Has(DebugLevel.Error, errorLine ?? "not connecting srv!"));
        }
    }
}
