using System;
using System.Collections.Generic;
using System.Net;
using System.Net.Sockets;
using System.Threading.Tasks;

namespace Fakes
{
    /// <summary>
    /// A server that accepts every connection on 127.0.0.1 and never sends a byte: no TLS handshake,
    /// no answer. A client that waits for it without a deadline waits for ever.
    /// </summary>
    public sealed class SilentListener : IDisposable
    {
        private readonly TcpListener _listener = new TcpListener(IPAddress.Loopback, 0);
        private readonly List<Socket> _accepted = new List<Socket>();
        private readonly Task _accepting;

        public SilentListener()
        {
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _accepting = AcceptAsync();
        }

        public int Port { get; }

        /// <summary>How many connections were accepted.</summary>
        public int Accepted
        {
            get { lock (_accepted) return _accepted.Count; }
        }

        private async Task AcceptAsync()
        {
            try
            {
                while (true)
                {
                    var socket = await _listener.AcceptSocketAsync().ConfigureAwait(false);
                    lock (_accepted) _accepted.Add(socket);
                }
            }
            catch (Exception e) when (e is SocketException || e is ObjectDisposedException)
            {
                // Stopped.
            }
        }

        public void Dispose()
        {
            _listener.Dispose();
            lock (_accepted)
            {
                foreach (var socket in _accepted) socket.Dispose();
                _accepted.Clear();
            }
            _accepting.Wait(TimeSpan.FromSeconds(5));
        }
    }
}
