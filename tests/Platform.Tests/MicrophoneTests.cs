/*
 * Runs microphone recording against a scripted device and a clock that the test moves, so sample
 * counts can be worked out exactly. Install puts the device behind the world's MicrophoneSystem,
 * the static Microphone calls start a clip, and each Step lets the system pull in the samples for
 * the time that passed. The tests then compare the position, the clip's data, the device's
 * counters and the log.
 */
using System.Linq;
using Platform;
using Platform.Audio;
using Xunit;

namespace Platform.Tests;

public class MicrophoneTests
{
    private static ScriptedMicrophone Install(TestWorld t, params string[] devices)
    {
        // Each sample's value is its index divided by 100000, so a value read back from a clip
        // tells which sample it was.
        var mic = new ScriptedMicrophone(t.Clock, devices) { Samples = Enumerable.Range(0, 100000).Select(i => i / 100000f).ToArray() };
        t.World.GetFeature<MicrophoneSystem>().Backend = mic;
        return mic;
    }

    [Theory]
    // loop, seconds recorded, expected position, still recording
    [InlineData(true, 0.5f, 8000, true)]
    [InlineData(true, 1.0f, 0, true)]
    [InlineData(true, 1.2f, 3200, true)]
    [InlineData(true, 2.5f, 8000, true)]
    [InlineData(false, 0.5f, 8000, true)]
    [InlineData(false, 1.2f, 0, false)]
    public void RecordingPositionWrapsInALoopAndAFullClipEndsOtherwise(bool loop, float seconds, int position, bool recording)
    {
        using var t = new TestWorld();
        Install(t);
        var clip = Microphone.Start(null, loop, 1, 16000);
        Assert.NotNull(clip);
        Assert.Equal(16000, clip!.Samples);

        // Rounding keeps a float quotient just under a whole number from losing a frame. For 1.2 s
        // this is 12 frames or 19200 samples, and 19200 - 16000 gives the expected position 3200.
        t.Step(0.1f, (int)System.Math.Round(seconds / 0.1f));

        Assert.Equal(position, Microphone.GetPosition(null));
        Assert.Equal(recording, Microphone.IsRecording(null));
    }

    [Fact]
    public void GetDataAcrossTheWrapReturnsTheNewestSecondInOrder()
    {
        using var t = new TestWorld();
        var mic = Install(t);
        var clip = Microphone.Start("", true, 1, 16000)!;
        t.Step(0.1f, 12);   // 19200 samples: the buffer wrapped once
        int pos = Microphone.GetPosition(null);

        var read = new float[16000];
        // Reading starts at the write position 3200, where the oldest sample lies: 12800 samples
        // up to the clip's end, then 3200 from its beginning. The indices 12799 and 12800 below
        // are the two sides of that seam.
        Assert.True(clip.GetData(read, pos));

        // The oldest sample kept is number 3200, the newest 19199.
        Assert.Equal(mic.Samples[3200], read[0]);
        Assert.Equal(mic.Samples[15999], read[12799]);
        Assert.Equal(mic.Samples[16000], read[12800]);
        Assert.Equal(mic.Samples[19199], read[15999]);
    }

    [Fact]
    public void WithoutADeviceStartGivesNoClipAndSaysSoOnce()
    {
        using var t = new TestWorld();
        // Five failed starts in successive frames must add up to a single error line.
        for (int i = 0; i < 5; i++)
        {
            Assert.Null(Microphone.Start(null, true, 1, 16000));
            t.Step(0.02f);
        }

        Assert.Empty(Microphone.Devices);
        Assert.False(Microphone.IsRecording(null));
        Assert.Equal(0, Microphone.GetPosition(null));
        Assert.Single(t.Lines, l => l.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData("other", 1, 16000, "no device named")]
    [InlineData(null, 0, 16000, "length")]
    [InlineData(null, 1, 10, "frequency")]
    public void BadStartArgumentsGiveNoClip(string? device, int seconds, int frequency, string message)
    {
        using var t = new TestWorld();
        Install(t, "Built-in");

        Assert.Null(Microphone.Start(device, true, seconds, frequency));

        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(message));
    }

    [Fact]
    public void ADeviceThatRefusesOrGoesAwayEndsTheRecordingAndCanBeStartedAgain()
    {
        using var t = new TestWorld();
        var mic = Install(t, "Headset", "Built-in");
        mic.FailOpen = true;
        Assert.Null(Microphone.Start("Built-in", true, 1, 16000));
        Assert.Contains(t.Lines, l => l.Text.Contains("refuses"));

        mic.FailOpen = false;
        Assert.NotNull(Microphone.Start("Built-in", true, 1, 16000));
        // A recording on one device must not be reported for another.
        Assert.False(Microphone.IsRecording("Headset"));
        t.Step(0.1f);
        Assert.True(Microphone.IsRecording("Built-in"));
        mic.Disconnect();
        // The loss is noticed when a frame reads the device, hence the step before the check.
        t.Step(0.1f);
        Assert.False(Microphone.IsRecording("Built-in"));

        Assert.NotNull(Microphone.Start("Built-in", true, 1, 16000));
        Assert.True(Microphone.IsRecording("Built-in"));
        Microphone.End("Built-in");
        Assert.False(Microphone.IsRecording("Built-in"));
        // Two openings: the start after the refusal and the one after the disconnect.
        Assert.Equal(2, mic.OpenCount);   // the refused attempt opened nothing
    }

    [Fact]
    public void ADeviceFasterThanRealTimeIsReadAtRealTimeAndItsExcessDroppedWithOneWarning()
    {
        using var t = new TestWorld();
        var mic = Install(t);
        mic.Flood = true;
        Assert.NotNull(Microphone.Start(null, true, 1, 16000));

        // Without a bound the first frame would never end: the device never runs short.
        t.Step(0.02f, 100);   // two seconds of frames

        // 100 frames of 0.02 s are two seconds, or 32000 samples; the device may deliver that plus
        // the read margin, with one sample for rounding.
        long realTime = 2 * 16000;
        long margin = (long)(MicrophoneSystem.ReadMargin * 16000);
        Assert.InRange(mic.Delivered, realTime, realTime + margin + 1);
        Assert.True(mic.Dropped > 0, "what comes beyond real time should be thrown away, not left queued in the device");
        // Dropped samples do not move the position: it follows from the delivered count alone,
        // wrapped at the clip's 16000.
        Assert.Equal((int)(mic.Delivered % 16000), Microphone.GetPosition(null));
        Assert.True(Microphone.IsRecording(null));
        Assert.Single(t.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("faster than real time"));
    }

    [Fact]
    public void AFrameAfterAStallCatchesUpAtMostOneClipLength()
    {
        using var t = new TestWorld();
        var mic = Install(t);
        Assert.NotNull(Microphone.Start(null, true, 1, 16000));
        t.Step(0.1f);
        // Taken after a normal frame, so the difference below covers only the frame with the
        // stall.
        long before = mic.Delivered;

        // A frame that took three seconds: the device kept three seconds, only the newest clip length counts.
        t.Clock.Advance(3.0);
        t.Step(0.1f);

        // About 3.1 s have passed, some 49600 samples, yet only one clip length of 16000 plus the
        // margin may be read.
        Assert.InRange(mic.Delivered - before, 16000, 16000 + (long)(MicrophoneSystem.ReadMargin * 16000) + 1);
        // A stall must not be mistaken for a device that runs too fast.
        Assert.DoesNotContain(t.Lines, l => l.Level == LogLevel.Warning);
    }
}
