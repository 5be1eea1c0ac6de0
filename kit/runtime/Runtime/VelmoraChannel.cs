using System;
using System.Net.Http;
using Grpc.Net.Client;
using Platform.Web;

namespace Velmora.Runtime
{
    /// <summary>
    /// Opens the TLS channels of the kit. The server's certificate must chain to a default root, or to
    /// the one extra root certificate a server setting may name, and must match the host; there is no
    /// switch that turns these checks off.
    /// </summary>
    public static class VelmoraChannel
    {
        /// <summary>A channel to "host:port" over https.</summary>
        /// <param name="target">The "{0}:{1}" server text of the settings.</param>
        /// <param name="trustedRootFile">A PEM file with one more trusted root certificate, or none.</param>
        /// <exception cref="InvalidOperationException">The extra root certificate cannot be read.</exception>
        public static GrpcChannel Open(string target, string? trustedRootFile)
        {
            if (string.IsNullOrWhiteSpace(target)) throw new ArgumentException("The server address is empty.", nameof(target));
            var extraRoot = string.IsNullOrEmpty(trustedRootFile) ? null : ServerCertificates.LoadRoot(trustedRootFile);
            var handler = new SocketsHttpHandler { EnableMultipleHttp2Connections = true };
            handler.SslOptions.RemoteCertificateValidationCallback =
                (_, certificate, chain, errors) => ServerCertificates.IsTrusted(certificate, chain, errors, extraRoot);
            return GrpcChannel.ForAddress("https://" + target, new GrpcChannelOptions
            {
                HttpHandler = handler,
                DisposeHttpClient = true,
            });
        }
    }
}
