using System;
using System.Collections.Concurrent;
using System.Threading;
using System.Threading.Tasks;
using Velmora.Packets;

namespace Velmora.Runtime
{
    /// <summary>
    /// The queues of one session, shared by the main thread with that session's reader and writer,
    /// plus the signals the two tasks pass between them.
    /// </summary>
    public class Connection : IDisposable
    {
        public readonly ConcurrentQueue<AnimationChunk> incomingAnimationQueue = new ConcurrentQueue<AnimationChunk>();
        public readonly ConcurrentQueue<AudioChunk> incomingAudioQueue = new ConcurrentQueue<AudioChunk>();
        public readonly ConcurrentQueue<VelmoraPacket> incomingInteractionsQueue = new ConcurrentQueue<VelmoraPacket>();
        public readonly ConcurrentQueue<Velmora.Grpc.VelmoraPacket> outgoingEventsQueue = new ConcurrentQueue<Velmora.Grpc.VelmoraPacket>();

        private readonly CancellationTokenSource m_Wake = new CancellationTokenSource();
        private volatile bool m_Active = true;
        private volatile bool m_Closing;
        private volatile bool m_ReaderFailed;

        /// <summary>True from the start of this session until it has ended or is being closed; read by its reader and writer.</summary>
        internal bool IsActive => m_Active;

        /// <summary>Set by EndSession: the writer sends what is queued, completes the stream and ends.</summary>
        internal bool Closing => m_Closing;

        /// <summary>The reader ended with an error: the stream is dead, so the writer stops too.</summary>
        internal bool ReaderFailed => m_ReaderFailed;

        /// <summary>Cancelled to cut the writer's wait short.</summary>
        internal CancellationToken WakeToken => m_Wake.Token;

        internal Task? Reader { get; set; }

        internal Task? Writer { get; set; }

        internal void Close()
        {
            m_Closing = true;
            m_Active = false;
            Wake();
        }

        internal void Deactivate() => m_Active = false;

        internal void MarkReaderFailed()
        {
            m_ReaderFailed = true;
            Wake();
        }

        private void Wake()
        {
            try
            {
                m_Wake.Cancel();
            }
            catch (System.ObjectDisposedException)
            {
            }
        }

        /// <summary>Called once the session's reader and writer have both ended; a late Close still succeeds.</summary>
        public void Dispose()
        {
            m_Wake.Dispose();
            GC.SuppressFinalize(this);
        }
    }
}
