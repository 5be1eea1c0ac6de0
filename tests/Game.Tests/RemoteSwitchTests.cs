/*
 * Tests the menu's remote switch, a JSON document that decides whether chapter 2 shows a
 * downloaded picture or starts the level. A test publishes a document on the loopback server, Open
 * builds a menu whose jsonreader points at it, and StepUntil runs frames until the answer has
 * shown itself in a texture or a log line. After that, chapter2 is called to see which way the
 * menu goes. The server is started anew for each test, so its list of requests holds only that
 * test's traffic.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Game.Scenes;
using Game.Shell;
using Loopback;
using Platform;
using Platform.UI;
using Platform.Web;
using Xunit;

namespace Game.Tests;

/// <summary>The remote switch against a real HTTPS server on the loopback, with its own throwaway CA.</summary>
public sealed class RemoteSwitchTests : IAsyncLifetime
{
    /// <summary>
    /// Read once for the class. The first test relies on this picture being 4 by 2 pixels.
    /// </summary>
    private static readonly byte[] Promo = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "promo.png"));

    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before it runs the test method, so tests can use
    /// it without a null check.
    /// </summary>
    private LoopbackFileServer _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackFileServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private sealed record Menu(jsonreader Reader, menumanager Manager, GameObject Chapter);

    /// <summary>
    /// Builds the menu in a new scene with the reader aimed at the given address. The picture
    /// starts hidden and empty, so a visible widget or a texture later on must come from the code
    /// under test.
    /// </summary>
    private Menu Open(GameWorld g, string url)
    {
        // The server's certificate is issued by its own CA, which the client has no other reason
        // to accept.
        g.World.GetFeature<WebClient>().ExtraTrustedRoot = _server.Ca.Root;
        // A marker object stands for the level, so a test can see the scene become active without
        // building the real one.
        g.World.Scenes.Register(SceneNames.Level1, _ => new GameObject("level marker"));
        new GameObject("Ads").AddComponent<adsmanager>();
        Menu menu = null!;
        g.Scene(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>().RectTransform;
            var picture = UIElement.Create("Promotion", canvas).GameObject.AddComponent<RawImage>();
            picture.GameObject.SetActive(false);
            var chapter = UIElement.Create("Chapter 2", canvas).GameObject;
            var loading = ShellUI.AddLoadingPanel(canvas);
            var manager = canvas.GameObject.AddComponent<menumanager>();
            manager.loadingslider = loading.Bar;
            manager.loadingpanel = loading.Panel;
            var reader = canvas.GameObject.AddComponent<jsonreader>();
            reader.Rawsource = picture;
            reader.chaptergameobject = chapter;
            reader.jsoonurl = url;
            menu = new Menu(reader, manager, chapter);
        });
        return menu;
    }

    /// <summary>Steps frames (the web answers on the thread pool) until the condition holds or ten seconds pass.</summary>
    private static void StepUntil(GameWorld g, Func<bool> done)
    {
        // The limit is measured in real time, because the answer arrives on other threads while
        // simulated time moves only with Step.
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("the web request did not end within 10 s");
            g.Step();
            // Yields the processor briefly so that the loop does not race through frames while the
            // request is still under way.
            Thread.Sleep(2);
        }
        // Three more frames let work that follows from the condition finish before the caller
        // starts checking.
        g.Step(0.02f, 3);
    }

    private static bool Logs(GameWorld g, string text) => g.Logged().Contains(text);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEnabledSwitchDownloadsThePictureWhichChapterTwoShowsAndRateHidesForGood(bool byteOrderMark)
    {
        using var g = new GameWorld();
        string picture = _server.Serve("/promo.png", Promo, "image/png");
        // The "extra" member is one the switch does not need; a document carrying it must still be
        // accepted.
        var document = Encoding.UTF8.GetBytes($"{{\"enabled\": true, \"imageurl\": \"{picture}\", \"extra\": [1, 2]}}");
        // Puts the UTF-8 byte order mark in front of the same JSON, and both forms must read
        // alike.
        if (byteOrderMark) document = [.. Encoding.UTF8.Preamble, .. document];
        string url = _server.Serve("/switch.json", document, "application/json");
        var menu = Open(g, url);
        // The texture is the last thing to arrive, after the document and then the picture, so
        // waiting for it covers both requests.
        StepUntil(g, () => menu.Reader.Rawsource!.Texture is not null);

        Assert.True(Logs(g, "Data Loaded"));
        Assert.True(menu.Reader.enabledd);
        Assert.Equal(picture, menu.Reader.imgurl);
        Assert.Equal((4, 2), (menu.Reader.Rawsource!.Texture!.Width, menu.Reader.Rawsource.Texture.Height));
        Assert.False(menu.Reader.Rawsource.GameObject.ActiveSelf, "the picture should wait hidden for the chapter-2 button");

        menu.Reader.chapter2();
        Assert.True(menu.Reader.Rawsource.GameObject.ActiveSelf);
        Assert.False(menu.Manager.loadingpanel!.ActiveSelf, "with the switch on, chapter 2 shows the picture instead of the level");

        menu.Reader.Rate();
        Assert.False(menu.Reader.Rawsource.GameObject.ActiveSelf);
        Assert.True(Logs(g, "Review Started"));
        // The same call that showed the picture above now takes the other branch, with only Rate
        // in between.
        menu.Reader.chapter2();
        Assert.False(menu.Chapter.ActiveSelf);
        Assert.True(menu.Manager.loadingpanel.ActiveSelf, "after rating, chapter 2 leads to the level");
    }

    /// <summary>
    /// The rows are a valid document that is switched off, JSON cut short, a value of the wrong
    /// type and a root that is not an object. The last three must warn, and all four must leave the
    /// switch off.
    /// </summary>
    [Theory]
    [InlineData("{\"enabled\": false, \"imageurl\": \"https://localhost:1/promo.png\"}", "")]
    [InlineData("{\"enabled\": tru", "The remote switch document is not valid")]
    [InlineData("{\"enabled\": \"yes\"}", "The remote switch document is not valid")]
    [InlineData("[]", "The remote switch document is not valid")]
    public void ADisabledOrUnusableDocumentFetchesNoPictureAndChapterTwoStartsTheLevel(string document, string warning)
    {
        using var g = new GameWorld();
        var menu = Open(g, _server.Serve("/switch.json", Encoding.UTF8.GetBytes(document), "application/json"));
        // "Data Loaded" marks the arrival of the document, not its validity: it is awaited for the
        // malformed rows as well.
        StepUntil(g, () => Logs(g, "Data Loaded"));
        g.Step(0.02f, 3);

        Assert.Equal(new[] { "/switch.json" }, _server.Requests);
        if (warning.Length > 0) Assert.Contains(g.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith(warning, StringComparison.Ordinal));
        Assert.False(menu.Reader.enabledd);
        AssertChapterTwoStartsTheLevel(g, menu);
    }

    [Fact]
    public void AFailedFetchIsLoggedOnceAndTheLevelStaysReachable()
    {
        using var g = new GameWorld();
        // Url gives an address without publishing anything there, so the server answers 404.
        var menu = Open(g, _server.Url("/missing.json"));
        StepUntil(g, () => g.Lines.Any(l => l.Level == LogLevel.Warning));
        // Ten further frames give a repeated warning time to appear before Assert.Single counts
        // them.
        g.Step(0.02f, 10);

        Assert.Single(g.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("404"));
        Assert.False(Logs(g, "Data Loaded"));
        Assert.False(menu.Reader.enabledd);
        AssertChapterTwoStartsTheLevel(g, menu);
    }

    [Fact]
    public void ChapterTwoBeforeTheDocumentArrivesStartsTheLevel()
    {
        using var g = new GameWorld();
        // The request is left unanswered, so chapter2 is called while the switch is still unknown,
        // and that must count as off.
        var menu = Open(g, _server.Stall("/switch.json"));
        g.Step(0.02f, 5);
        AssertChapterTwoStartsTheLevel(g, menu);
    }

    [Theory]
    [InlineData("")]
    [InlineData("http://example.com/switch.json")]
    public void NoAddressOrAnInsecureOneIsALoggedConditionAndTheMenuGoesOn(string url)
    {
        using var g = new GameWorld();
        var menu = Open(g, url);
        StepUntil(g, () => g.Lines.Any(l => l.Level == LogLevel.Warning));
        Assert.Empty(_server.Requests);
        AssertChapterTwoStartsTheLevel(g, menu);
    }

    [Theory]
    [InlineData("not a picture", "decode")]
    [InlineData(null, "names no picture")]
    public void APictureThatCannotBeHadIsLoggedAndLeavesTheWidgetEmpty(string? pictureBody, string warning)
    {
        using var g = new GameWorld();
        // A null body leaves the imageurl member out altogether; otherwise plain text is served
        // under an image type, so the download succeeds and only decoding fails.
        string imageurl = pictureBody is null ? "" : $", \"imageurl\": \"{_server.Serve("/promo.png", Encoding.UTF8.GetBytes(pictureBody), "image/png")}\"";
        var menu = Open(g, _server.Serve("/switch.json", Encoding.UTF8.GetBytes($"{{\"enabled\": true{imageurl}}}")));
        StepUntil(g, () => g.Lines.Any(l => l.Level == LogLevel.Warning));
        Assert.Contains(g.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(warning));
        Assert.Null(menu.Reader.Rawsource!.Texture);
        Assert.True(menu.Reader.enabledd, "the switch as read stays on; only its picture is missing");
    }

    /// <summary>
    /// Shared ending for the cases without a usable switch. The records are cleared first because
    /// the advert calls are compared as a whole list, so a call made earlier would break the match.
    /// Chapter entry and loading panel are checked before the run, since the run ends in another
    /// scene.
    /// </summary>
    private static void AssertChapterTwoStartsTheLevel(GameWorld g, Menu menu)
    {
        g.ClearRecords();
        menu.Reader.chapter2();
        Assert.False(menu.Chapter.ActiveSelf, "the chapter entry should hide when its button leads to the level");
        Assert.Equal(new[] { "Load Interstitial" }, g.Ads.Calls);
        Assert.True(menu.Manager.loadingpanel!.ActiveSelf, "the level should start loading");
        // The level has to be the active scene just after ten seconds of simulated time.
        g.Run(10.1f);
        Assert.Equal(SceneNames.Level1, g.World.Scenes.ActiveScene.Name);
    }
}
