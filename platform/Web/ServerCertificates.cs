using System;
using System.IO;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Platform.Web;

/// <summary>
/// The one rule for the server certificates of every TLS connection: a certificate the system
/// trusts is accepted; otherwise only a chain error is forgiven, and only when the chain (with the
/// intermediates the server presented) ends at the one extra trusted root and the certificate is
/// meant for servers. A name mismatch or a missing certificate is never forgiven.
/// </summary>
public static class ServerCertificates
{
    private const string ServerAuthentication = "1.3.6.1.5.5.7.3.1";

    /// <summary>The one extra trusted root from a PEM file.</summary>
    /// <exception cref="InvalidOperationException">The file cannot be read or holds no certificate.</exception>
    public static X509Certificate2 LoadRoot(string pemPath)
    {
        try
        {
            return X509Certificate2.CreateFromPem(ReadBounded(pemPath));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException or NotSupportedException)
        {
            throw new InvalidOperationException($"Cannot read the trusted root certificate {pemPath}: {e.Message}", e);
        }
    }

    /// <summary>A root certificate is a few kilobytes; a path naming something endless (a device) must not read for ever.</summary>
    private const int MaxPemChars = 1 << 20;

    private static string ReadBounded(string path)
    {
        using var reader = new StreamReader(path, detectEncodingFromByteOrderMarks: true);
        var text = new StringBuilder();
        var buffer = new char[4096];
        int read;
        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0)
        {
            text.Append(buffer, 0, read);
            if (text.Length > MaxPemChars) throw new IOException($"the file is larger than {MaxPemChars} characters");
        }
        return text.ToString();
    }

    public static bool IsTrusted(X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors, X509Certificate2? extraRoot)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (extraRoot is null || certificate is null || errors != SslPolicyErrors.RemoteCertificateChainErrors) return false;

        using var custom = new X509Chain();
        custom.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        custom.ChainPolicy.CustomTrustStore.Add(extraRoot);
        custom.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        custom.ChainPolicy.ApplicationPolicy.Add(new Oid(ServerAuthentication));
        if (chain is not null)
        {
            foreach (var element in chain.ChainElements) custom.ChainPolicy.ExtraStore.Add(element.Certificate);
        }
        var leaf = certificate as X509Certificate2 ?? X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        return custom.Build(leaf);
    }
}
