using System;
using System.IO;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;
using Grpc.Net.Client;
using Platform.Web;
using Velmora.Util;

namespace Velmora.Runtime
{
    /// <summary>
    /// Opens the TLS channels of the kit. The server's certificate must chain to a default root, or to
    /// the one extra root certificate a server setting may name, and must match the host; there is no
    /// switch that turns these checks off. A connection that cannot be opened within the connect
    /// timeout fails, and one in use whose server goes quiet is pinged and dropped when no answer comes.
    /// </summary>
    public static class VelmoraChannel
    {
        /// <summary>A channel to "host:port" over https.</summary>
        /// <param name="target">The "{0}:{1}" server text of the settings.</param>
        /// <param name="trustedRootFile">A PEM file with one more trusted root certificate, or none.</param>
        /// <param name="limits">The server settings whose connect timeout and keep-alive apply; the defaults when none.</param>
        /// <exception cref="InvalidOperationException">The extra root certificate cannot be read.</exception>
        public static GrpcChannel Open(string target, string? trustedRootFile, VelmoraServerConfig? limits = null)
        {
            if (string.IsNullOrWhiteSpace(target)) throw new ArgumentException("The server address is empty.", nameof(target));
            limits ??= new VelmoraServerConfig();
            var extraRoot = string.IsNullOrEmpty(trustedRootFile) ? null : ServerCertificates.LoadRoot(trustedRootFile);
            // Closed below when the channel cannot be made, and by the channel once it owns it.
#pragma warning disable CA2000
            var handler = new SocketsHttpHandler
#pragma warning restore CA2000
            {
                EnableMultipleHttp2Connections = true,
                // Only while a call runs: an idle channel is left alone, and servers that limit pings see few.
                KeepAlivePingPolicy = HttpKeepAlivePingPolicy.WithActiveRequests,
            };
            // Out-of-range limits or an unusable address throw; the handler is then closed, not leaked.
            try
            {
                handler.ConnectTimeout = limits.ConnectTimeout;
                handler.KeepAlivePingDelay = limits.KeepAliveInterval;
                handler.KeepAlivePingTimeout = limits.KeepAliveTimeout;
                handler.SslOptions.RemoteCertificateValidationCallback =
                    (_, certificate, chain, errors) => ServerCertificates.IsTrusted(certificate, chain, errors, extraRoot);
                // The channel owns the handler from here and closes it when it is disposed.
                return GrpcChannel.ForAddress("https://" + target, new GrpcChannelOptions
                {
                    HttpHandler = new ConnectFailure(handler, target, limits.ConnectTimeout),
                    DisposeHttpClient = true,
                });
            }
            catch
            {
                handler.Dispose();
                throw;
            }
        }

        /// <summary>
        /// Names a connection that could not be opened in time. The handler reports its connect timeout
        /// as a bare cancellation, which a call would report as "Cancelled" without a word and a session
        /// would take for a close; as a request failure it is "Unavailable" with this text.
        /// </summary>
        private sealed class ConnectFailure : DelegatingHandler
        {
            private readonly string m_Target;
            private readonly TimeSpan m_Limit;

            public ConnectFailure(HttpMessageHandler inner, string target, TimeSpan limit) : base(inner)
            {
                m_Target = target;
                m_Limit = limit;
            }

            protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
            {
                try
                {
                    return await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
                }
                catch (OperationCanceledException e) when (!cancellationToken.IsCancellationRequested)
                {
                    // An I/O failure inside is what makes the call's status "Unavailable".
                    var text = "No connection to " + m_Target + " could be opened within " + VelmoraServerConfig.Describe(m_Limit) + ".";
                    throw new HttpRequestException(HttpRequestError.ConnectionError, text, new IOException(text, e));
                }
            }
        }
    }
}
