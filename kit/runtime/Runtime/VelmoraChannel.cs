using System;
using System.IO;
using System.Net.Http;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Grpc.Net.Client;

namespace Velmora.Runtime
{
    /// <summary>
    /// Opens the TLS channels of the kit. The server's certificate must chain to a default root, or to
    /// the one extra root certificate a server setting may name, and must match the host; there is no
    /// switch that turns these checks off.
    /// </summary>
    public static class VelmoraChannel
    {
        private const string k_ServerAuthentication = "1.3.6.1.5.5.7.3.1";

        /// <summary>A channel to "host:port" over https.</summary>
        /// <param name="target">The "{0}:{1}" server text of the settings.</param>
        /// <param name="trustedRootFile">A PEM file with one more trusted root certificate, or none.</param>
        /// <exception cref="InvalidOperationException">The extra root certificate cannot be read.</exception>
        public static GrpcChannel Open(string target, string? trustedRootFile)
        {
            if (string.IsNullOrWhiteSpace(target)) throw new ArgumentException("The server address is empty.", nameof(target));
            var extraRoot = string.IsNullOrEmpty(trustedRootFile) ? null : LoadRoot(trustedRootFile);
            var handler = new SocketsHttpHandler { EnableMultipleHttp2Connections = true };
            handler.SslOptions.RemoteCertificateValidationCallback =
                (_, certificate, chain, errors) => IsTrusted(certificate, chain, errors, extraRoot);
            return GrpcChannel.ForAddress("https://" + target, new GrpcChannelOptions
            {
                HttpHandler = handler,
                DisposeHttpClient = true,
            });
        }

        private static X509Certificate2 LoadRoot(string path)
        {
            try
            {
                return X509Certificate2.CreateFromPem(File.ReadAllText(path));
            }
            catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is CryptographicException || e is ArgumentException)
            {
                throw new InvalidOperationException("Cannot read the trusted root certificate " + path + ": " + e.Message, e);
            }
        }

        internal static bool IsTrusted(X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors, X509Certificate2? extraRoot)
        {
            if (errors == SslPolicyErrors.None) return true;
            // A name mismatch or a missing certificate is never forgiven; only the chain may end at the extra root.
            if (extraRoot == null || certificate == null || errors != SslPolicyErrors.RemoteCertificateChainErrors) return false;

            using var custom = new X509Chain();
            custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            custom.ChainPolicy.CustomTrustStore.Add(extraRoot);
            custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            custom.ChainPolicy.ApplicationPolicy.Add(new Oid(k_ServerAuthentication));
            if (chain != null)
            {
                foreach (var element in chain.ChainElements) custom.ChainPolicy.ExtraStore.Add(element.Certificate);
            }
            var leaf = certificate as X509Certificate2 ?? X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
            return custom.Build(leaf);
        }
    }
}
