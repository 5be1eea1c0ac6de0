using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using System.Threading.Tasks;
using Ai.Velmora.Studio.V1Alpha;
using Velmora.Grpc;

namespace Fakes
{
    /// <summary>One metadata entry as it arrived; repeated "authorization" values are split apart in order.</summary>
    public sealed record HeaderEntry(string Key, string Value);

    public sealed record TokenCall(GenerateSessionTokenRequest Request, string? Authorization, string? Refusal);

    /// <summary>A studio call: its method's short name, the request and the metadata; Refusal says why it was turned away.</summary>
    public sealed record StudioCall(string Method, Google.Protobuf.IMessage Request, IReadOnlyList<HeaderEntry> Headers, string? Refusal)
    {
        /// <summary>The value of the first entry of that (lower-case) name, or null.</summary>
        public string? Header(string key)
        {
            foreach (var h in Headers)
            {
                if (h.Key == key) return h.Value;
            }
            return null;
        }
    }

    public sealed record LoadSceneCall(LoadSceneRequest Request, IReadOnlyList<HeaderEntry> Headers, string? Refusal);

    /// <summary>A packet that a session received, with its arrival on the UTC clock and the stopwatch.</summary>
    public sealed record ReceivedPacket(FakeSession Session, VelmoraPacket Packet, DateTime ArrivedUtc, long ArrivedTicks);

    /// <summary>Everything the loopback service received, in arrival order. Safe from any thread.</summary>
    public sealed class ServiceRecord
    {
        private readonly object _lock = new object();
        private readonly List<TokenCall> _tokenCalls = new List<TokenCall>();
        private readonly List<LoadSceneCall> _loadSceneCalls = new List<LoadSceneCall>();
        private readonly List<StudioCall> _studioCalls = new List<StudioCall>();
        private readonly List<FakeSession> _sessions = new List<FakeSession>();
        private readonly List<ReceivedPacket> _packets = new List<ReceivedPacket>();

        public IReadOnlyList<TokenCall> TokenCalls { get { lock (_lock) return _tokenCalls.ToArray(); } }

        public IReadOnlyList<LoadSceneCall> LoadSceneCalls { get { lock (_lock) return _loadSceneCalls.ToArray(); } }

        /// <summary>Every studio call, in arrival order.</summary>
        public IReadOnlyList<StudioCall> StudioCalls { get { lock (_lock) return _studioCalls.ToArray(); } }

        /// <summary>Every session call, open or ended.</summary>
        public IReadOnlyList<FakeSession> Sessions { get { lock (_lock) return _sessions.ToArray(); } }

        public IReadOnlyList<ReceivedPacket> Packets { get { lock (_lock) return _packets.ToArray(); } }

        internal void Add(TokenCall call) { lock (_lock) _tokenCalls.Add(call); }

        internal void Add(LoadSceneCall call) { lock (_lock) _loadSceneCalls.Add(call); }

        internal void Add(StudioCall call) { lock (_lock) _studioCalls.Add(call); }

        internal void Add(FakeSession session) { lock (_lock) _sessions.Add(session); }

        internal ReceivedPacket Add(FakeSession session, VelmoraPacket packet)
        {
            var received = new ReceivedPacket(session, packet, DateTime.UtcNow, Stopwatch.GetTimestamp());
            lock (_lock) _packets.Add(received);
            return received;
        }

        /// <summary>The first received packet that matches, waiting for it up to <paramref name="timeout"/>.</summary>
        public Task<ReceivedPacket> WaitForPacketAsync(Func<VelmoraPacket, bool> match, TimeSpan timeout) =>
            WaitAsync(() =>
            {
                foreach (var p in Packets)
                {
                    if (match(p.Packet)) return p;
                }
                return null;
            }, timeout, "a matching packet");

        /// <summary>The n-th session call (from 1), waiting for it up to <paramref name="timeout"/>.</summary>
        public Task<FakeSession> WaitForSessionAsync(int n, TimeSpan timeout) =>
            WaitAsync(() =>
            {
                var sessions = Sessions;
                return sessions.Count >= n ? sessions[n - 1] : null;
            }, timeout, "session call " + n);

        internal static async Task<T> WaitAsync<T>(Func<T?> probe, TimeSpan timeout, string what) where T : class
        {
            var deadline = Stopwatch.StartNew();
            while (true)
            {
                var found = probe();
                if (found != null) return found;
                if (deadline.Elapsed > timeout) throw new TimeoutException("The loopback service did not see " + what + " within " + timeout + ".");
                await Task.Delay(5, CancellationToken.None).ConfigureAwait(false);
            }
        }
    }
}
