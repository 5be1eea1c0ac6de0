/*
 * Pins how Voice writes Pitch: tag 21 (field 4, 64-bit), then 1.0 with its low byte first.
 */
using Ai.Velmora.Voices;
using Google.Protobuf;
using System;
using Xunit;

namespace Schemas.Tests;

public class VoiceEncodingTests
{
    [Fact]
    public void PitchOfOneIsWrittenAsEightLittleEndianBytes()
    {
        var voice = new Voice { Pitch = 1.0 };
        Assert.Equal(Convert.FromHexString("21000000000000F03F"), voice.ToByteArray());
    }
}
