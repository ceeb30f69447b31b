using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Braidly.Game.Tests.Network
{
    /// <summary>
    /// A framed echo server on loopback for one client. It reads whole messages (with a proxy header in front when
    /// <c>proxied</c>), keeps them in <see cref="Frames"/> and, unless told otherwise, sends each one straight back.
    /// It can also send raw bytes, to play a server that breaks the framing.
    /// </summary>
    sealed class EchoServer : IDisposable
    {
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly bool proxied;
        readonly bool echo;
        readonly CancellationTokenSource stop = new();
        readonly SemaphoreSlim writeLock = new(1, 1);
        readonly TaskCompletionSource<TcpClient> accepted = new(TaskCreationOptions.RunContinuationsAsynchronously);
        readonly TaskCompletionSource clientGone = new(TaskCreationOptions.RunContinuationsAsynchronously);
        readonly TaskCompletionSource<int> framesSeen = new(TaskCreationOptions.RunContinuationsAsynchronously);
        int framesWanted = int.MaxValue;

        public EchoServer(bool proxied = false, bool echo = true)
        {
            this.proxied = proxied;
            this.echo = echo;
            listener.Start();
            _ = Task.Run(ServeAsync);
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        /// <summary>Every whole message received, in order, in its wire form.</summary>
        public ConcurrentQueue<byte[]> Frames { get; } = new();

        /// <summary>Completes when the client has closed its side (or the connection broke).</summary>
        public Task ClientGone => clientGone.Task.WaitAsync(Waits.Long);

        /// <summary>Completes once <paramref name="count"/> messages have been received.</summary>
        public Task WaitForFrames(int count)
        {
            Volatile.Write(ref framesWanted, count);
            if (Frames.Count >= count) framesSeen.TrySetResult(Frames.Count);
            return framesSeen.Task.WaitAsync(Waits.Long);
        }

        public async Task SendRawAsync(byte[] bytes)
        {
            TcpClient tcp = await accepted.Task.WaitAsync(Waits.Long);
            await writeLock.WaitAsync();
            try
            {
                await tcp.GetStream().WriteAsync(bytes);
            }
            finally
            {
                writeLock.Release();
            }
        }

        /// <summary>Closes the server's side of the connection in the orderly way.</summary>
        public async Task CloseClientAsync()
        {
            TcpClient tcp = await accepted.Task.WaitAsync(Waits.Long);
            tcp.Client.Shutdown(SocketShutdown.Send);
        }

        /// <summary>Drops the connection with a reset (RST) instead of the orderly close, as a crashed or killed peer does.</summary>
        public async Task ResetClientAsync()
        {
            TcpClient tcp = await accepted.Task.WaitAsync(Waits.Long);
            tcp.Client.LingerState = new LingerOption(true, 0);
            tcp.Client.Close();
        }

        async Task ServeAsync()
        {
            try
            {
                using TcpClient tcp = await listener.AcceptTcpClientAsync(stop.Token);
                tcp.NoDelay = true;
                accepted.TrySetResult(tcp);
                NetworkStream stream = tcp.GetStream();
                while (true)
                {
                    byte[]? frame = await ReadFrameAsync(stream);
                    if (frame == null) break;
                    Frames.Enqueue(frame);
                    if (Frames.Count >= Volatile.Read(ref framesWanted)) framesSeen.TrySetResult(Frames.Count);
                    if (echo) await SendRawAsync(frame);
                }
            }
            catch (Exception e) when (e is IOException || e is SocketException || e is ObjectDisposedException || e is OperationCanceledException)
            {
            }
            finally
            {
                clientGone.TrySetResult();
            }
        }

        /// <summary>One whole message, or null at the end of the stream or on a length no message can have.</summary>
        async Task<byte[]?> ReadFrameAsync(NetworkStream stream)
        {
            int headAt = proxied ? 16 : 0;
            var heads = new byte[headAt + 16];
            if (!await ReadExactlyAsync(stream, heads, 0, heads.Length)) return null;
            int mLen = BinaryPrimitives.ReadInt32BigEndian(heads.AsSpan(headAt));
            if (mLen < 16 || mLen > 1 << 20) return null;
            var frame = new byte[headAt + mLen];
            heads.CopyTo(frame, 0);
            if (!await ReadExactlyAsync(stream, frame, heads.Length, frame.Length - heads.Length)) return null;
            return frame;
        }

        async Task<bool> ReadExactlyAsync(NetworkStream stream, byte[] buffer, int offset, int count)
        {
            while (count > 0)
            {
                int read = await stream.ReadAsync(buffer.AsMemory(offset, count), stop.Token);
                if (read == 0) return false;
                offset += read;
                count -= read;
            }
            return true;
        }

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
            if (accepted.Task.IsCompletedSuccessfully) accepted.Task.Result.Dispose();
        }
    }
}
