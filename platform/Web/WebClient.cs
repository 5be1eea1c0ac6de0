using System;
using System.Net.Http;
using System.Security.Cryptography.X509Certificates;

namespace Platform.Web;

/// <summary>
/// The HTTP client of one world (a world feature). Certificates are always checked; one extra
/// trusted root (a PEM file named by a server setting, or a test's throwaway CA) may be added.
/// </summary>
public sealed class WebClient : IDisposable
{
    private HttpClient? _client;
    private X509Certificate2? _extraRoot;

    /// <summary>A root certificate trusted besides the system's (null: the system's only).</summary>
    public X509Certificate2? ExtraTrustedRoot
    {
        get => _extraRoot;
        set
        {
            _extraRoot = value;
            _client?.Dispose();
            _client = null;
        }
    }

    /// <summary>Loads <see cref="ExtraTrustedRoot"/> from a PEM file; false (logged) when it cannot be read.</summary>
    public bool LoadExtraTrustedRoot(string pemPath)
    {
        try
        {
            ExtraTrustedRoot = ServerCertificates.LoadRoot(pemPath);
            return true;
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return false;
        }
    }

    internal HttpClient Client => _client ??= Build();

    private HttpClient Build()
    {
#pragma warning disable CA2000 // Owned and closed by the client made from it below.
        var handler = new SocketsHttpHandler
#pragma warning restore CA2000
        {
            AutomaticDecompression = System.Net.DecompressionMethods.All,
            ConnectTimeout = TimeSpan.FromSeconds(30),
        };
        var root = _extraRoot;
        if (root is not null) handler.SslOptions.RemoteCertificateValidationCallback = (_, certificate, chain, errors) => ServerCertificates.IsTrusted(certificate, chain, errors, root);
        // The client owns the handler and closes it with itself.
        return new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public void Dispose()
    {
        _client?.Dispose();
        _client = null;
    }
}
