using System;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using System.Threading.Tasks;

namespace Platform.Web;

/// <summary>DNS look-ups and pings (System.Net, never a shell). Failures are results, never exceptions.</summary>
public static class Network
{
    /// <summary>Resolves a host name now (blocking); false with the reason when it cannot.</summary>
    public static bool TryResolve(string host, out IPAddress[] addresses, out string? error)
    {
        try
        {
            addresses = Dns.GetHostAddresses(host);
            error = addresses.Length == 0 ? $"No address for {host}." : null;
            return addresses.Length > 0;
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            addresses = Array.Empty<IPAddress>();
            error = e.Message;
            return false;
        }
    }

    /// <summary>Resolves a host name in the background; an empty array when it cannot (logged).</summary>
    public static async Task<IPAddress[]> ResolveAsync(string host)
    {
        try
        {
            return await Dns.GetHostAddressesAsync(host).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            Log.Warning($"Could not resolve {host}: {e.Message}");
            return Array.Empty<IPAddress>();
        }
    }

    /// <summary>Pings an address (ICMP echo) with a time limit; completes on the main thread.</summary>
    public static PingOperation Ping(string address, int timeoutMs = 1000)
    {
        var op = new PingOperation(address);
        var context = World.Current.Context;
        Task.Run(async () =>
        {
            int time = -1;
            string? error = null;
            try
            {
                if (!IPAddress.TryParse(address, out var ip)) error = $"Not an IP address: {address}";
                else
                {
                    using var ping = new System.Net.NetworkInformation.Ping();
                    var reply = await ping.SendPingAsync(ip, Math.Max(1, timeoutMs)).ConfigureAwait(false);
                    if (reply.Status == IPStatus.Success) time = (int)reply.RoundtripTime;
                    else error = reply.Status.ToString();
                }
            }
            catch (Exception e)
            {
                error = e.Message;
            }
            context.Post(_ => op.Finish(time, error), null);
        });
        return op;
    }
}
