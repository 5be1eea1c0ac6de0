using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using System.Threading.Channels;
using System.Threading.Tasks;
using Grpc.Core;
using Microsoft.AspNetCore.Http;
using Velmora.Grpc;

namespace Fakes
{
    /// <summary>
    /// One session call on the loopback service: what it received, and the controls a test uses to
    /// push packets into it or end it (normal close, abort, or the idle close of the script).
    /// </summary>
    public sealed class FakeSession
    {
        private enum Kind { Packet, Raw, ClientDone, Close, Abort }

        private readonly record struct Outgoing(Kind Kind, VelmoraPacket? Packet = null, byte[]? Raw = null);

        private readonly LoopbackState _state;
        private readonly Channel<Outgoing> _outbox = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
        private readonly TaskCompletionSource<string> _ended = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        private readonly List<ReceivedPacket> _packets = new List<ReceivedPacket>();
        private long _lastActivity;

        internal FakeSession(LoopbackState state, IReadOnlyList<HeaderEntry> headers)
        {
            _state = state;
            Headers = headers;
        }

        /// <summary>The call's metadata as received.</summary>
        public IReadOnlyList<HeaderEntry> Headers { get; }

        public IReadOnlyList<ReceivedPacket> Packets { get { lock (_packets) return _packets.ToArray(); } }

        /// <summary>How the call ended: "client closed", "closed", "aborted", "idle", "cancelled" or "refused: …".</summary>
        public Task<string> Ended => _ended.Task;

        public bool IsOpen => !_ended.Task.IsCompleted;

        /// <summary>How the call ended, or none while it is open.</summary>
        public string? EndedHow => _ended.Task.IsCompleted ? _ended.Task.Result : null;

        public void Send(VelmoraPacket packet) => _outbox.Writer.TryWrite(new Outgoing(Kind.Packet, packet));

        /// <summary>Sends bytes as one message of the stream, whether or not they parse as a packet.</summary>
        public void SendRaw(byte[] message) => _outbox.Writer.TryWrite(new Outgoing(Kind.Raw, Raw: message));

        /// <summary>Ends the call with status OK once the packets queued before are sent.</summary>
        public void Close() => _outbox.Writer.TryWrite(new Outgoing(Kind.Close));

        /// <summary>Resets the HTTP/2 stream, as a service that falls over would.</summary>
        public void Abort() => _outbox.Writer.TryWrite(new Outgoing(Kind.Abort));

        internal void MarkEnded(string how) => _ended.TrySetResult(how);

        internal async Task RunAsync(IAsyncStreamReader<VelmoraPacket> requests, IServerStreamWriter<VelmoraPacket> responses, ServerCallContext context)
        {
            var cancel = context.CancellationToken;
            var http = context.GetHttpContext();
            Touch();
            await context.WriteResponseHeadersAsync(new Metadata());
            // The requests are read alongside, and that read must be over before the call returns: the
            // server hands a finished call's stream to the next call on the connection, and a read still
            // pending on it makes the next session's reads fail, so its lines would get no reply.
            using var stopReading = CancellationTokenSource.CreateLinkedTokenSource(cancel);
            var reading = ReadAsync(requests, stopReading.Token);
            try
            {
                while (true)
                {
                    var item = await NextAsync(cancel);
                    switch (item.Kind)
                    {
                        case Kind.Packet:
                            await responses.WriteAsync(item.Packet!, cancel);
                            break;
                        case Kind.Raw:
                            await WriteFrameAsync(http, item.Raw!, cancel);
                            break;
                        case Kind.ClientDone:
                            MarkEnded("client closed");
                            return;
                        case Kind.Close:
                            MarkEnded("closed");
                            return;
                        case Kind.Abort:
                            MarkEnded("aborted");
                            http.Abort();
                            return;
                    }
                }
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                MarkEnded("cancelled");
            }
            catch (Exception e) when (e is not RpcException)
            {
                MarkEnded("failed: " + e.Message);
                throw;
            }
            finally
            {
                stopReading.Cancel();
                await reading;
            }
        }

        private async Task<Outgoing> NextAsync(CancellationToken cancel)
        {
            while (true)
            {
                var idle = _state.Script.IdleTimeout;
                if (idle == null) return await _outbox.Reader.ReadAsync(cancel);

                var remaining = idle.Value - Stopwatch.GetElapsedTime(Interlocked.Read(ref _lastActivity));
                if (remaining <= TimeSpan.Zero)
                {
                    MarkEnded("idle");
                    throw new RpcException(new Status(_state.Script.IdleStatus, ServiceScript.IdleDetail));
                }
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(cancel);
                wait.CancelAfter(remaining);
                try
                {
                    return await _outbox.Reader.ReadAsync(wait.Token);
                }
                catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
                {
                    // The idle wait ran out; look at the clock again.
                }
            }
        }

        private async Task ReadAsync(IAsyncStreamReader<VelmoraPacket> requests, CancellationToken cancel)
        {
            try
            {
                while (await requests.MoveNext(cancel))
                {
                    Touch();
                    var received = _state.Record.Add(this, requests.Current);
                    lock (_packets) _packets.Add(received);
                    foreach (var reply in _state.Script.Responder(requests.Current)) Send(reply);
                }
                _outbox.Writer.TryWrite(new Outgoing(Kind.ClientDone));
            }
            catch (Exception)
            {
                // The call is over (cancelled, reset or closed by this side); nothing is left to read.
            }
        }

        private static async Task WriteFrameAsync(HttpContext http, byte[] message, CancellationToken cancel)
        {
            var frame = new byte[5 + message.Length];
            BinaryPrimitives.WriteUInt32BigEndian(frame.AsSpan(1), (uint)message.Length);
            message.CopyTo(frame, 5);
            await http.Response.BodyWriter.WriteAsync(frame, cancel);
        }

        private void Touch() => Interlocked.Exchange(ref _lastActivity, Stopwatch.GetTimestamp());
    }
}
