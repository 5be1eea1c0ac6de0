/*
 * Exercises web requests, file downloads, name lookup and ping against an HTTPS server on the
 * local machine. xUnit builds a new instance of the class for each test case, so every case starts
 * and disposes its own server. A typical test creates a TestWorld, sends a request, lets StepUntil
 * advance the world until the operation is done, and only then reads the result. Trusting supplies
 * a world that accepts the server's certificate; tests that need no such trust, or need it absent,
 * create a plain TestWorld.
 */
using System;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Loopback;
using Platform;
using Platform.Web;
using Xunit;

namespace Platform.Tests;

public class WebTests : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync completes, which xUnit awaits before it runs the test body.
    /// </summary>
    private LoopbackFileServer _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackHttps.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// The root has to be set before a request is sent, or the server's certificate is rejected, as
    /// the untrusted case below expects. The caller owns the returned world and disposes it.
    /// </summary>
    private TestWorld Trusting()
    {
        var t = new TestWorld();
        t.World.GetFeature<WebClient>().ExtraTrustedRoot = _server.Ca.Root;
        return t;
    }

    /// <summary>
    /// Steps the world on the calling test's own thread, which is why a completion callback can be
    /// compared with that thread's id. The condition is checked first, so an operation that is
    /// already done takes no step.
    /// </summary>
    private static void StepUntil(TestWorld t, Func<bool> done)
    {
        // Fifteen seconds is longer than the 1 s and 10 s request limits set in these tests, so a
        // request's own timeout is reported before this one throws.
        var deadline = DateTime.UtcNow.AddSeconds(15);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the operation did not complete within 15 s");
            t.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// A zero size cap leaves MaxBytes untouched, while a zero time limit is still assigned. A null
    /// error text means Error must be null. For example, /switch.json succeeds as text but fails as
    /// a texture, because the bytes arrive and then do not decode.
    /// </summary>
    public static TheoryData<string, string, int, long, WebResult, string?> Outcomes() => new()
    {
        // kind, path, time limit (s), size cap, expected result, part of the error text
        { "text", "/switch.json", 0, 0, WebResult.Success, null },
        { "text", "/missing", 0, 0, WebResult.ProtocolError, "404" },
        { "texture", "/image.png", 0, 0, WebResult.Success, null },
        { "texture", "/switch.json", 0, 0, WebResult.DataProcessingError, "decode" },
        { "texture", "/huge.png", 0, 0, WebResult.DataProcessingError, "8192x8192" },
        { "text", "/file.bin", 0, 1000, WebResult.DataProcessingError, "limit" },
        { "text", "/slow", 1, 0, WebResult.ConnectionError, "timeout" },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void EachRequestEndsWithAResultOnTheMainThread(string kind, string path, int timeout, long cap, WebResult expected, string? error)
    {
        using var t = Trusting();
        var request = kind == "texture" ? WebRequest.GetTexture(_server.Url(path)) : WebRequest.Get(_server.Url(path));
        request.Timeout = timeout;
        if (cap > 0) request.MaxBytes = cap;
        int mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so the check below also fails if Completed is never
        // raised.
        int completedOn = -1;
        var op = request.SendWebRequest();
        op.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        StepUntil(t, () => op.IsDone);

        Assert.Equal(expected, request.Result);
        Assert.Equal(mainThread, completedOn);
        if (error is null) Assert.Null(request.Error);
        else Assert.Contains(error, request.Error, StringComparison.OrdinalIgnoreCase);
        if (path == "/switch.json" && kind == "text") Assert.Contains("\"enabled\": true", request.Text);
        if (kind == "texture" && expected == WebResult.Success) Assert.Equal(1, request.Texture!.Width);
    }

    [Theory]
    [InlineData("trusted only by the system")]
    [InlineData("plain http to another host")]
    [InlineData("not a url")]
    public void UntrustedOrInsecureAddressesFailAsConnectionErrors(string what)
    {
        using var t = new TestWorld();
        // The first address is the working local server, refused only because this world lacks its
        // root. The last is not an absolute URL, so the failure must arrive through the operation
        // and not as an exception.
        string url = what switch
        {
            "trusted only by the system" => _server.Url("/switch.json"),
            "plain http to another host" => "http://example.invalid/switch.json",
            _ => "::::",
        };
        var request = WebRequest.Get(url);
        var op = request.SendWebRequest();
        StepUntil(t, () => op.IsDone);
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.False(string.IsNullOrEmpty(request.Error));
    }

    [Fact]
    public void AFileDownloadLandsWholeAndNeverReplacesAnExistingFile()
    {
        using var t = Trusting();
        var target = Path.Combine(t.UserData, "avatars", "ann.glb");
        var request = WebRequest.Download(_server.Url("/file.bin"), target);
        request.Timeout = 10;
        var op = request.SendWebRequest();
        StepUntil(t, () => op.IsDone);
        Assert.Equal(WebResult.Success, request.Result);
        Assert.Equal(LoopbackHttps.FileBody, File.ReadAllBytes(target));
        Assert.Equal(1f, request.DownloadProgress);

        // Text that differs from the served body shows whether the second download touched the
        // file.
        File.WriteAllText(target, "keep me");
        var again = WebRequest.Download(_server.Url("/file.bin"), target);
        var op2 = again.SendWebRequest();
        StepUntil(t, () => op2.IsDone);
        Assert.Equal(WebResult.DataProcessingError, again.Result);
        Assert.Equal("keep me", File.ReadAllText(target));

        var failed = WebRequest.Download(_server.Url("/missing"), Path.Combine(t.UserData, "avatars", "bob.glb"));
        var op3 = failed.SendWebRequest();
        StepUntil(t, () => op3.IsDone);
        Assert.Equal(WebResult.ProtocolError, failed.Result);
        // Listing the whole folder also catches partial or temporary files left there by either
        // failed download.
        Assert.Equal(new[] { "ann.glb" }, Array.ConvertAll(Directory.GetFiles(Path.Combine(t.UserData, "avatars")), Path.GetFileName));
    }

    [Theory]
    [InlineData("/image.png", WebResult.Success)]
    [InlineData("/file.bin", WebResult.DataProcessingError)]
    public void AFileDownloadWithTheWrongSignatureLeavesNoFile(string path, WebResult expected)
    {
        using var t = Trusting();
        var folder = Path.Combine(t.UserData, "thumbnails");
        var request = WebRequest.Download(_server.Url(path), Path.Combine(folder, "ann.png"));
        // A body must begin with these eight bytes to be kept; /image.png does and /file.bin does
        // not.
        request.ExpectedSignature = new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A };
        var op = request.SendWebRequest();
        StepUntil(t, () => op.IsDone);
        Assert.Equal(expected, request.Result);
        // A rejected download may leave an empty folder or none at all, and both count as no file.
        var files = Directory.Exists(folder) ? Array.ConvertAll(Directory.GetFiles(folder), Path.GetFileName) : Array.Empty<string>();
        Assert.Equal(expected == WebResult.Success ? new[] { "ann.png" } : Array.Empty<string>(), files);
    }

    [Fact]
    public void AnAbortedRequestEndsAsAConnectionError()
    {
        using var t = Trusting();
        var request = WebRequest.Get(_server.Url("/slow"));
        var op = request.SendWebRequest();
        // The world advances once between send and abort, while /slow still holds back its answer.
        t.Step();
        request.Abort();
        StepUntil(t, () => op.IsDone);
        Assert.Equal(WebResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void LoopbackResolvesAndAnswersPings()
    {
        using var t = new TestWorld();
        Assert.True(Network.TryResolve("localhost", out var addresses, out _));
        Assert.Contains(addresses, System.Net.IPAddress.IsLoopback);
        Assert.False(Network.TryResolve("no-such-host.invalid", out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));

        var ping = Network.Ping("127.0.0.1", 1000);
        StepUntil(t, () => ping.IsDone);
        // Zero is a valid time, since a loopback reply can take under a millisecond; -1 marks
        // failure, as the malformed address below shows.
        Assert.True(ping.TimeMs >= 0, $"ping failed: {ping.Error}");

        var bad = Network.Ping("not-an-address");
        StepUntil(t, () => bad.IsDone);
        Assert.Equal(-1, bad.TimeMs);
    }
}
