using Google.Protobuf;
using System;
using System.IO;
using System.Linq;
using Velmora.Grpc;
using Xunit;

namespace Schemas.Tests;

// The kit and the game may not log a generated message whole; the build enforces that one message at a time.
public class BannedMessageTextTests
{
    [Fact]
    public void EveryGeneratedMessageHasItsTextBannedFromTheKitAndTheGame()
    {
        var banned = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "BannedSymbols.txt"))
            .Select(line => line.Split(';')[0].Trim())
            .ToHashSet(StringComparer.Ordinal);
        var messages = typeof(VelmoraPacket).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && typeof(IMessage).IsAssignableFrom(t))
            .Select(t => "M:" + t.FullName!.Replace('+', '.') + ".ToString")
            .ToList();
        Assert.NotEmpty(messages);
        var missing = messages.Where(id => !banned.Contains(id)).OrderBy(id => id, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "BannedSymbols.txt lacks the text of these generated messages:\n" + string.Join("\n", missing));
    }
}
