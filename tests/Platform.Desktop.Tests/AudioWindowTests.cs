using System;
using System.Diagnostics;
using Platform.Audio;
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
            var samples = new float[(int)(seconds * frequency)];
            for (int i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 440f * 2f * MathF.PI / frequency);
            var source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.Clip = AudioClip.FromSamples("tone", samples, 1, frequency);
            Frames(host, 2);
            long before = output!.FramesPlayed;

            var clock = Stopwatch.StartNew();
            source.Play();
            while (source.IsPlaying && clock.Elapsed.TotalSeconds < seconds + 3) host.RunFrame();
            double took = clock.Elapsed.TotalSeconds;

            Assert.False(source.IsPlaying, "the clip should have ended");
            Assert.InRange(took, seconds - 0.05, seconds + 0.35);
            Assert.True(output.FramesPlayed - before > seconds * WindowAudioOutputRate * 0.5, "the device should have taken the mixed samples");
        }, new DesktopOptions { Audio = true, Microphone = false, TargetFps = 60 });
    }

    private const int WindowAudioOutputRate = Platform.Desktop.Audio.WindowAudioOutput.Rate;
}
