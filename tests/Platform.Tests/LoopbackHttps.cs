using System.Linq;
using System.Text;
using System.Threading.Tasks;
using Loopback;

namespace Platform.Tests;

/// <summary>The loopback HTTPS file host with the few fixed answers of the web tests.</summary>
public static class LoopbackHttps
{
    public static readonly byte[] Png = PngFixture.Encode(1, 1, 6, 8, new byte[] { 1, 2, 3, 4 });
    public static readonly byte[] FileBody = Enumerable.Range(0, 100_000).Select(i => (byte)i).ToArray();

    public static async Task<LoopbackFileServer> StartAsync()
    {
        var server = await LoopbackFileServer.StartAsync();
        server.Serve("/switch.json", Encoding.UTF8.GetBytes("{\"enabled\": true, \"imageurl\": \"x\"}"), "application/json");
        server.Serve("/image.png", Png, "image/png");
        // Half a kilobyte that says 8192 x 8192 at 16 bits a channel: 512 MiB of picture if believed.
        server.Serve("/huge.png", PngFixture.Encode(8192, 8192, 6, 16, System.Array.Empty<byte>()), "image/png");
        server.Serve("/file.bin", FileBody);
        server.Stall("/slow");
        return server;
    }
}
