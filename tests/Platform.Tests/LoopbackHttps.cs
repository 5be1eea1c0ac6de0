using System;
using System.Linq;
using System.Net;
using System.Threading;
using System.Threading.Tasks;
using Fakes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Platform.Tests;

/// <summary>An HTTPS server on 127.0.0.1 with a throwaway CA, serving a few fixed answers for the web tests.</summary>
public sealed class LoopbackHttps : IAsyncDisposable
{
    public static readonly byte[] Png = PngFixture.Encode(1, 1, 6, 8, new byte[] { 1, 2, 3, 4 });
    public static readonly byte[] FileBody = Enumerable.Range(0, 100_000).Select(i => (byte)i).ToArray();

    private readonly WebApplication _app;

    private LoopbackHttps(WebApplication app, ThrowawayCa ca, int port)
    {
        _app = app;
        Ca = ca;
        Port = port;
    }

    public ThrowawayCa Ca { get; }

    public int Port { get; }

    public string Url(string path) => $"https://localhost:{Port}{path}";

    public static async Task<LoopbackHttps> StartAsync()
    {
        var ca = ThrowawayCa.Create("localhost");
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>() });
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, l => l.UseHttps(ca.ServerCertificate)));
        var app = builder.Build();
        app.MapGet("/switch.json", () => Results.Text("{\"enabled\": true, \"imageurl\": \"x\"}", "application/json"));
        app.MapGet("/image.png", () => Results.Bytes(Png, "image/png"));
        app.MapGet("/file.bin", () => Results.Bytes(FileBody, "application/octet-stream"));
        app.MapGet("/slow", async (CancellationToken token) =>
        {
            await Task.Delay(TimeSpan.FromSeconds(10), token);
            return Results.Text("late");
        });
        app.MapGet("/missing", () => Results.NotFound("nothing here"));
        await app.StartAsync();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LoopbackHttps(app, ca, new Uri(address).Port);
    }

    public async ValueTask DisposeAsync()
    {
        using var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        await _app.StopAsync(stopping.Token);
        await _app.DisposeAsync();
        Ca.Dispose();
    }
}
