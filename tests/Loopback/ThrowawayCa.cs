using System;
using System.IO;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Loopback
{
    /// <summary>
    /// A certificate authority made for one run: its root certificate (written to a PEM file for the
    /// client to trust) and a server certificate for one host name. Nothing of it outlives the run.
    /// </summary>
    public sealed class ThrowawayCa : IDisposable
    {
        public X509Certificate2 Root { get; }

        /// <summary>The server's certificate, with its private key.</summary>
        public X509Certificate2 ServerCertificate { get; }

        /// <summary>The root certificate as a PEM file.</summary>
        public string RootFile { get; }

        /// <summary>The temporary folder that holds <see cref="RootFile"/>.</summary>
        public string Folder { get; }

        private ThrowawayCa(X509Certificate2 root, X509Certificate2 server, string folder, string rootFile)
        {
            Root = root;
            ServerCertificate = server;
            Folder = folder;
            RootFile = rootFile;
        }

        /// <summary>A new CA and a server certificate whose only name is <paramref name="host"/>.</summary>
        public static ThrowawayCa Create(string host)
        {
            var notBefore = DateTimeOffset.UtcNow.AddDays(-1);
            var notAfter = DateTimeOffset.UtcNow.AddDays(30);

            using var caKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var caRequest = new CertificateRequest("CN=Loopback character service test CA", caKey, HashAlgorithmName.SHA256);
            caRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(true, true, 0, true));
            caRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.KeyCertSign | X509KeyUsageFlags.CrlSign, true));
            caRequest.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(caRequest.PublicKey, false));
            using var ca = caRequest.CreateSelfSigned(notBefore, notAfter.AddDays(1));

            using var serverKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
            var serverRequest = new CertificateRequest("CN=" + host, serverKey, HashAlgorithmName.SHA256);
            var names = new SubjectAlternativeNameBuilder();
            names.AddDnsName(host);
            serverRequest.CertificateExtensions.Add(names.Build());
            serverRequest.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
            serverRequest.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
            serverRequest.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension(
                new OidCollection { new Oid("1.3.6.1.5.5.7.3.1") }, false));
            serverRequest.CertificateExtensions.Add(X509AuthorityKeyIdentifierExtension.CreateFromCertificate(ca, true, false));
            var serial = RandomNumberGenerator.GetBytes(16);
            serial[0] &= 0x7f;
            using var issued = serverRequest.Create(ca, notBefore, notAfter, serial);
            using var withKey = issued.CopyWithPrivateKey(serverKey);
            // A PKCS#12 round trip gives a certificate whose key the TLS stack can always use.
            var server = X509CertificateLoader.LoadPkcs12(withKey.Export(X509ContentType.Pkcs12), null);

            var folder = Path.Combine(Path.GetTempPath(), "loopback-ca-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var rootFile = Path.Combine(folder, "loopback-ca.pem");
            File.WriteAllText(rootFile, ca.ExportCertificatePem() + "\n");
            var root = X509CertificateLoader.LoadCertificate(ca.RawData);
            return new ThrowawayCa(root, server, folder, rootFile);
        }

        public void Dispose()
        {
            Root.Dispose();
            ServerCertificate.Dispose();
            try
            {
                Directory.Delete(Folder, true);
            }
            catch (IOException)
            {
                // A temp folder left behind is harmless.
            }
        }
    }
}
