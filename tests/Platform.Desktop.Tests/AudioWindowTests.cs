/*
 * Plays generated clips through the real audio output of a desktop window and measures with a
 * stopwatch when they end. Each test adds a listener and a source, runs two frames, then starts
 * the clip and keeps calling host.RunFrame, since playback is followed frame by frame. The first
 * test covers a device that takes samples, the second one that is held and takes none.
 */
using System;
using System.Diagnostics;
using Platform.Audio;
using WindowTesting;
using Xunit;

namespace Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class AudioWindowTests : WindowTest
{
    public AudioWindowTests(WindowFixture window) : base(window)
    {
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    public void AClipPlayedThroughTheSoundDeviceEndsAfterItsLength(float seconds)
    {
        InWindow((world, host) =>
        {
            var output = host.AudioOutput;
            Assert.True(output is not null, "the test sound device (ALSA null) should open");
            new GameObject("Ears").AddComponent<AudioListener>();
            int frequency = 44100;
            // One channel at 44100 samples a second: 0.5 s gives 22050 samples, filled with a
            // quiet 440 Hz tone.
            var samples = new float[(int)(seconds * frequency)];
            for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 440f * 2f * MathF.PI / frequency);
            var source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = AudioClip.FromSamples("tone", samples, 1, frequency);
            Frames(host, 2);
            long before = output!.FramesPlayed;

            // The loop gives up three seconds after the clip should have ended, so a clip that
            // hangs fails the assertion below instead of blocking the run.
            var clock = Stopwatch.StartNew();
            source.Play();
            while (source.IsPlaying && clock.Elapsed.TotalSeconds < seconds + 3) host.RunFrame();
            double took = clock.Elapsed.TotalSeconds;

            Assert.False(source.IsPlaying, "the clip should have ended");
            // Not early; late by at most a few frames and the device's queue, even on a busy machine.
            Assert.InRange(took, seconds - 0.05, seconds + 0.6);
            // Half the expected frames are enough: the clip's length says when it ends, while this
            // only proves that samples reached the device.
            Assert.True(output.FramesPlayed - before > seconds * WindowAudioOutputRate * 0.5, "the device should have taken the mixed samples");
        }, new DesktopOptions { Audio = true, Microphone = false, TargetFps = 60 });
    }

    [Fact]
    public void ADeviceThatStopsTakingSamplesDoesNotHoldAClipForEver()
    {
        var warnings = new System.Collections.Generic.List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        // Log.Logged outlives the test, so the handler is removed in the finally block; otherwise
        // later tests would still feed this list.
        Log.Logged += OnLog;
        try
        {
            InWindow((world, host) =>
            {
                var output = host.AudioOutput!;
                new GameObject("Ears").AddComponent<AudioListener>();
                var source = new GameObject("Speaker").AddComponent<AudioSource>();
                source.PlayOnAwake = false;
                source.Clip = AudioClip.FromSamples("tone", new float[44100], 1, 44100);
                Frames(host, 2);
                output.HoldDevice(true);
                var clock = Stopwatch.StartNew();
                source.Play();
                while (source.IsPlaying && clock.Elapsed.TotalSeconds < 5) host.RunFrame();
                // The device is let go before the assertions, so a failed one does not leave it
                // held.
                output.HoldDevice(false);

                Assert.False(source.IsPlaying, "the clip should end even though the device took nothing");
                // The clip lasts one second. The upper limit leaves time for the output to notice
                // the stall and carry on without the device.
                Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 2.5);
            }, new DesktopOptions { Audio = true, Microphone = false, TargetFps = 60 });
        }
        finally
        {
            Log.Logged -= OnLog;
        }
        Assert.Contains(warnings, w => w.StartsWith("The sound device stopped taking samples", System.StringComparison.Ordinal));
    }

    private const int WindowAudioOutputRate = Platform.Desktop.Audio.WindowAudioOutput.Rate;
}
