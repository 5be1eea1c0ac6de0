using System;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.Net;
using System.Net.Http;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Platform.Rendering;

namespace Platform.Web;

/// <summary>
/// One HTTP GET: text, a texture (PNG) or a file written to disk. Send it with
/// <see cref="SendWebRequest"/> and yield the operation; the outcome (<see cref="Result"/>,
/// <see cref="Error"/>, <see cref="ResponseCode"/> and the data) is filled in on the main thread when
/// it completes. Every failure ends as a result, never as an exception. Only https addresses are
/// fetched (plain http only on the loopback host); answers above <see cref="MaxBytes"/> are refused;
/// a file download goes to a temporary file that is moved into place only when complete.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The abort source has no timer or wait handle, so there is nothing to release; Abort stays callable at any time, even after the request has ended.")]
public sealed class WebRequest
{
    private enum Kind
    {
        Text,
        Texture,
        File,
    }

    private readonly Kind _kind;
    private readonly CancellationTokenSource _abort = new();
    private WebRequestOperation? _operation;
    private long _downloaded;
    private long _expected = -1;

    private WebRequest(string url, Kind kind, string? destination, bool overwrite)
    {
        Url = url;
        _kind = kind;
        DestinationPath = destination;
        Overwrite = overwrite;
        MaxBytes = kind == Kind.File ? 512L * 1024 * 1024 : 64L * 1024 * 1024;
    }

    /// <summary>A GET whose body is read as text (UTF-8).</summary>
    public static WebRequest Get(string url) => new(url, Kind.Text, null, false);

    /// <summary>A GET whose body is decoded into <see cref="Texture"/>.</summary>
    public static WebRequest GetTexture(string url) => new(url, Kind.Texture, null, false);

    /// <summary>A GET whose body is written to <paramref name="destinationPath"/> (never over an existing file unless asked).</summary>
    public static WebRequest Download(string url, string destinationPath, bool overwrite = false) => new(url, Kind.File, destinationPath, overwrite);

    public string Url { get; }

    public string? DestinationPath { get; }

    public bool Overwrite { get; }

    /// <summary>Time limit in seconds for the whole request (0: none).</summary>
    public int Timeout { get; set; }

    /// <summary>Largest accepted body in bytes.</summary>
    public long MaxBytes { get; set; }

    /// <summary>
    /// Bytes a downloaded file must start with (a format's signature); a body that does not is refused
    /// as a data processing error and no file is left. Null accepts any body.
    /// </summary>
    public byte[]? ExpectedSignature { get; set; }

    public WebResult Result { get; private set; } = WebResult.InProgress;

    /// <summary>What went wrong, in words (null on success).</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status (0 when no answer arrived).</summary>
    public long ResponseCode { get; private set; }

    public bool IsDone => Result != WebResult.InProgress;

    /// <summary>The body as text (text requests; also the body of an error answer).</summary>
    public string Text { get; private set; } = "";

    /// <summary>The body bytes (text and texture requests).</summary>
    public byte[] Data { get; private set; } = Array.Empty<byte>();

    /// <summary>The decoded picture of a texture request (null when it failed).</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>Bytes received so far (readable at any time on the main thread).</summary>
    public long DownloadedBytes => Interlocked.Read(ref _downloaded);

    /// <summary>0..1 of the announced length (0 while the length is unknown), 1 when done.</summary>
    public float DownloadProgress
    {
        get
        {
            if (IsDone) return 1f;
            long total = Interlocked.Read(ref _expected);
            return total > 0 ? Math.Clamp((float)DownloadedBytes / total, 0f, 1f) : 0f;
        }
    }

    /// <summary>Starts the request; call once, on the main thread.</summary>
    public WebRequestOperation SendWebRequest()
    {
        if (_operation is not null) throw new InvalidOperationException("A web request is sent only once.");
        var world = World.Current;
        _operation = new WebRequestOperation(this);
        var context = world.Context;
        var refusal = CheckAddress(Url, out var uri);
        if (refusal is not null)
        {
            context.Post(_ => Finish(new Outcome(WebResult.ConnectionError, refusal)), null);
            return _operation;
        }
        var client = world.GetFeature<WebClient>().Client;
        Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                outcome = await RunAsync(client, uri!).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                // Anything unforeseen still ends as a result on the main thread.
                outcome = new Outcome(WebResult.ConnectionError, e.Message);
            }
            context.Post(_ => Finish(outcome), null);
        });
        return _operation;
    }

    /// <summary>Stops the request; it ends as a connection error "Request aborted".</summary>
    public void Abort() => _abort.Cancel();

    private static string? CheckAddress(string url, out Uri? uri)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri)) return $"Malformed URL: {url}";
        if (uri.Scheme == Uri.UriSchemeHttps) return null;
        if (uri.Scheme == Uri.UriSchemeHttp && (uri.IsLoopback || IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip))) return null;
        return $"Insecure connection not allowed: {uri.Scheme} addresses are not fetched ({url}).";
    }

    private sealed record Outcome(WebResult Result, string? Error, long Code = 0, string Text = "", byte[]? Data = null, Texture2D? Texture = null, string? File = null);

    private async Task<Outcome> RunAsync(HttpClient client, Uri uri)
    {
        using var limit = Timeout > 0 ? new CancellationTokenSource(TimeSpan.FromSeconds(Timeout)) : new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(limit.Token, _abort.Token);
        var token = linked.Token;
        string? temp = null;
        try
        {
            using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            long code = (long)response.StatusCode;
            long? length = response.Content.Headers.ContentLength;
            if (length is { } announced)
            {
                Interlocked.Exchange(ref _expected, announced);
                if (announced > MaxBytes) return new Outcome(WebResult.DataProcessingError, $"Response of {announced} bytes is larger than the limit of {MaxBytes}.", code);
            }
            await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            bool ok = response.IsSuccessStatusCode;
            if (_kind == Kind.File && ok)
            {
                var destination = Path.GetFullPath(DestinationPath!);
                if (!Overwrite && File.Exists(destination)) return new Outcome(WebResult.DataProcessingError, $"File {destination} already exists.", code);
                Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
                temp = destination + "." + Guid.NewGuid().ToString("N") + ".part";
                await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    var copied = await CopyAsync(body, file, token).ConfigureAwait(false);
                    if (copied is { } tooLarge) return new Outcome(WebResult.DataProcessingError, tooLarge, code);
                }
                if (ExpectedSignature is { Length: > 0 } signature && !StartsWith(temp, signature))
                {
                    return new Outcome(WebResult.DataProcessingError, $"The body is not the expected kind of file (it does not start with {Convert.ToHexString(signature)}).", code);
                }
                File.Move(temp, destination, Overwrite);
                temp = null;
                return new Outcome(WebResult.Success, null, code, File: destination);
            }

            using var buffer = new MemoryStream();
            var overflow = await CopyAsync(body, buffer, token).ConfigureAwait(false);
            if (overflow is not null) return new Outcome(WebResult.DataProcessingError, overflow, code);
            var bytes = buffer.ToArray();
            string text = Encoding.UTF8.GetString(bytes);
            if (!ok)
            {
                string reason = $"HTTP/{response.Version.Major}.{response.Version.Minor} {code} {response.ReasonPhrase}".TrimEnd();
                return new Outcome(WebResult.ProtocolError, reason, code, text, bytes);
            }
            if (_kind == Kind.Texture)
            {
                var texture = Texture2D.FromPng(bytes, out var error);
                if (texture is null) return new Outcome(WebResult.DataProcessingError, $"Failed to decode the image: {error}", code, "", bytes);
                texture.Name = Path.GetFileName(uri.AbsolutePath);
                return new Outcome(WebResult.Success, null, code, "", bytes, texture);
            }
            return new Outcome(WebResult.Success, null, code, text, bytes);
        }
        catch (OperationCanceledException)
        {
            return new Outcome(WebResult.ConnectionError, _abort.IsCancellationRequested ? "Request aborted" : "Request timeout");
        }
        catch (HttpRequestException e)
        {
            return new Outcome(WebResult.ConnectionError, Describe(e));
        }
        catch (IOException e)
        {
            return new Outcome(_kind == Kind.File ? WebResult.DataProcessingError : WebResult.ConnectionError, e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            return new Outcome(WebResult.DataProcessingError, e.Message);
        }
        finally
        {
            if (temp is not null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (IOException)
                {
                }
            }
        }
    }

    private static bool StartsWith(string file, byte[] signature)
    {
        var head = new byte[signature.Length];
        using var stream = File.OpenRead(file);
        return stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.AsSpan().SequenceEqual(signature);
    }

    private static string Describe(HttpRequestException e)
    {
        var inner = e.InnerException;
        return inner is null ? e.Message : $"{e.Message} ({inner.Message})";
    }

    // Copies with the size cap; returns an error text when the cap is passed.
    private async Task<string?> CopyAsync(Stream from, Stream to, CancellationToken token)
    {
        var buffer = new byte[81920];
        long total = 0;
        int n;
        while ((n = await from.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            total += n;
            if (total > MaxBytes) return $"Response is larger than the limit of {MaxBytes} bytes.";
            await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            Interlocked.Exchange(ref _downloaded, total);
        }
        return null;
    }

    private void Finish(Outcome outcome)
    {
        Result = outcome.Result;
        Error = outcome.Error;
        ResponseCode = outcome.Code;
        Text = outcome.Text;
        Data = outcome.Data ?? Array.Empty<byte>();
        Texture = outcome.Texture;
        _operation!.Finish();
    }
}
