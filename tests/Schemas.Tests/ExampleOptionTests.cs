/*
 * Checks that custom field options survive from the compiled schema to typed reads and back to
 * exact bytes, using the key field of GenerateSessionTokenRequest.
 */
using Ai.Velmora.Options;
using Ai.Velmora.Studio.V1Alpha;
using Google.Api;
using Google.Protobuf;
using System;
using System.Text;
using Xunit;

namespace Schemas.Tests;

public class ExampleOptionTests
{
    [Fact]
    public void SessionTokenKeyOptionsReadBackTypedInTheirPublishedEncoding()
    {
        var options = GenerateSessionTokenRequest.Descriptor.FindFieldByName("key").GetOptions();

        Assert.Equal([FieldBehavior.Required], options.GetExtension(FieldBehaviorExtensions.FieldBehavior));
        var example = Assert.Single(options.GetExtension(OptionsExtensions.Examples).Example);
        // These five bytes set the nested lengths below: 5 for the string, 7 with its tag and
        // length, 9 with the outer pair.
        Assert.Equal("<key>", example.StringValue);
        // Field behaviour first, then the examples option under key 70900.
        Assert.Equal("E04102" + "A2CF22090A071A05" + Convert.ToHexString(Encoding.UTF8.GetBytes("<key>")),
            Convert.ToHexString(options.ToByteArray()));
    }

}
