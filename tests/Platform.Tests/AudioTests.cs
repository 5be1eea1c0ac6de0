/*
 * Checks audio clips, sources and the mixer by playing known signals and reading back samples,
 * positions and log lines. Source and Listener create objects in the current world, so a test
 * opens its TestWorld first. Time then moves in one of two ways: t.Step runs world frames, which
 * also feed a backend when one is set, while AudioSystem.Render mixes straight into a buffer at a
 * chosen rate. The output is interleaved stereo, with the left sample of frame f at 2 * f and the
 * right one next to it. Most signals are constant, so an output sample shows the gain directly.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform;
using Platform.Audio;
using Xunit;

namespace Platform.Tests;

public class AudioTests
{
    /// <summary>
    /// The length is cut to whole frames and multiplied by the channel count, as the samples are
    /// interleaved: 0.5 s at 16000 in mono gives 8000 values.
    /// </summary>
    private static AudioClip Constant(float value, float seconds, int frequency = 48000, int channels = 1)
    {
        var data = new float[(int)(seconds * frequency) * channels];
        Array.Fill(data, value);
        return AudioClip.FromSamples("dc", data, channels, frequency);
    }

    private static AudioSource Source(AudioClip? clip, Vector3 position = default)
    {
        var go = new GameObject("speaker");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        // Switched off before a clip is assigned, so nothing sounds until the test asks for it.
        s.PlayOnAwake = false;
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// Stands at the origin without rotation, so in the gain table +Z is straight ahead and +X is
    /// to the right.
    /// </summary>
    private static AudioListener Listener() => new GameObject("ears").AddComponent<AudioListener>();

    [Theory]
    // clip seconds, clip rate, pitch, frame delta
    [InlineData(0.5f, 16000, 1f, 0.02f)]
    [InlineData(1.0f, 44100, 1f, 1f / 60f)]
    [InlineData(0.3f, 22050, 2f, 0.01f)]
    [InlineData(0.25f, 48000, 0.5f, 0.033f)]
    public void ASourceEndsAfterItsClipLengthOverPitch(float seconds, int rate, float pitch, float dt)
    {
        using var t = new TestWorld();
        var source = Source(Constant(0.1f, seconds, rate));
        source.Pitch = pitch;
        source.Play();

        double endedAt = -1;
        // The cap keeps a source that does not end from hanging the test; endedAt then stays -1
        // and fails the check.
        for (int i = 0; i < 1000 && endedAt < 0; i++)
        {
            t.Step(dt);
            if (!source.IsPlaying) endedAt = Time.SinceStartAsDouble;
        }

        // Pitch is playback speed: 0.3 s at pitch 2 is over after 0.15 s, 0.25 s at pitch 0.5
        // takes 0.5 s.
        double due = seconds / pitch;
        Assert.True(endedAt >= due - 1e-6 && endedAt < due + dt + 1e-4, $"expected the end in the frame reaching {due} s, it came at {endedAt} s");
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void LoopingPlaysOnAndOneShotsCountAsPlayingUntilStopped()
    {
        using var t = new TestWorld();
        var source = Source(Constant(0.1f, 0.2f));
        source.Loop = true;
        source.Play();
        t.Step(0.02f, 25);   // 0.5 s
        Assert.True(source.IsPlaying);
        // After 0.5 s a 0.2 s loop has made two passes and is 0.1 s into the third.
        Assert.InRange(source.Time, 0.099f, 0.101f);

        // Ends the looping clip, so that from here on IsPlaying depends on the one-shot alone.
        source.Stop();
        source.PlayOneShot(Constant(0.1f, 0.1f), 0.5f);
        Assert.True(source.IsPlaying);
        // Four frames are 0.08 s, inside the 0.1 s one-shot; the two after that bring it to 0.12
        // s, past its end.
        t.Step(0.02f, 4);
        Assert.True(source.IsPlaying);
        t.Step(0.02f, 2);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(Constant(0.1f, 1f));
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PlayRestartsAPlayingClipAndStartsAtATimeSetWhileStopped()
    {
        using var t = new TestWorld();
        var source = Source(Constant(0.1f, 1f));
        source.Play();
        t.Step(0.02f, 10);
        source.Play();
        Assert.Equal(0f, source.Time);

        source.Stop();
        // The next Play starts here and leaves 0.25 s of the clip. Twelve frames use 0.24 s, and
        // the thirteenth runs past the end.
        source.Time = 0.75f;
        source.Play();
        t.Step(0.02f, 12);
        Assert.True(source.IsPlaying);
        t.Step(0.02f, 1);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// Logarithmic gain is min / distance: 1 / 4 = 0.25, held beyond the maximum, so 2 / 100 = 0.02
    /// at distance 1000. Linear gain falls from min to max: (10 - 5.5) / (10 - 1) = 0.5. A blend of
    /// 0 ignores the position, and 0.5 lies half way between 1 and 0.25, at 0.625.
    /// </summary>
    public static IEnumerable<object[]> GainCases() => new[]
    {
        // blend, source position, rolloff, min, max, stereo pan, expected left, right
        new object[] { 0f, new Vector3(50, 0, 0), AudioRolloffMode.Logarithmic, 1f, 500f, 0f, 1f, 1f },
        new object[] { 0f, Vector3.Zero, AudioRolloffMode.Logarithmic, 1f, 500f, 0.5f, 0.5f, 1f },
        new object[] { 1f, new Vector3(0, 0, 4), AudioRolloffMode.Logarithmic, 1f, 500f, 0f, 0.25f, 0.25f },
        new object[] { 1f, new Vector3(0, 0, 1000), AudioRolloffMode.Logarithmic, 2f, 100f, 0f, 0.02f, 0.02f },
        new object[] { 1f, new Vector3(0, 0, 5.5f), AudioRolloffMode.Linear, 1f, 10f, 0f, 0.5f, 0.5f },
        new object[] { 1f, new Vector3(0, 0, 20), AudioRolloffMode.Linear, 1f, 10f, 0f, 0f, 0f },
        new object[] { 1f, new Vector3(0.5f, 0, 0), AudioRolloffMode.Logarithmic, 1f, 500f, 0f, 0f, 1f },     // hard right
        new object[] { 1f, new Vector3(-2, 0, 0), AudioRolloffMode.Logarithmic, 1f, 500f, 0f, 0.5f, 0f },    // left, half gain
        new object[] { 0.5f, new Vector3(0, 0, 4), AudioRolloffMode.Logarithmic, 1f, 500f, 0f, 0.625f, 0.625f },
    };

    [Theory]
    [MemberData(nameof(GainCases))]
    public void MixerAppliesDistanceGainAndPanFromTheListener(float blend, Vector3 position, AudioRolloffMode rolloff, float min, float max, float pan, float left, float right)
    {
        using var t = new TestWorld();
        Listener();
        var source = Source(Constant(1f, 1f), position);
        source.SpatialBlend = blend;
        source.RolloffMode = rolloff;
        source.MinDistance = min;
        source.MaxDistance = max;
        source.StereoPan = pan;
        source.Play();
        var audio = t.World.GetFeature<AudioSystem>();
        var buffer = new float[2 * 480];

        audio.Render(buffer, 48000);

        // The clip is a constant 1, so the samples of frame 50 are the left and right gains
        // themselves.
        Assert.Equal(left, buffer[100], 3);
        Assert.Equal(right, buffer[101], 3);
    }

    [Fact]
    public void VolumesMultiplyAndMutesSilenceWithoutStoppingTime()
    {
        using var t = new TestWorld();
        Listener();
        var group = new AudioMixerGroup("sfx") { Volume = 0.5f };
        var source = Source(Constant(1f, 1f));
        source.Volume = 0.8f;
        source.OutputGroup = group;
        source.Play();
        var audio = t.World.GetFeature<AudioSystem>();
        var buffer = new float[2 * 100];

        AudioListener.Volume = 0.5f;
        audio.Render(buffer, 48000);
        // Source, group and listener volumes multiply: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, buffer[0], 4);

        AudioListener.Volume = 0f;
        audio.Render(buffer, 48000);
        Assert.All(buffer, v => Assert.Equal(0f, v));
        // Two renders of 100 frames at the clip's own rate; the silent one moves the position on
        // just like the audible one.
        Assert.Equal(200, source.TimeSamples);
    }

    [Fact]
    public void ResamplingInterpolatesBetweenSamples()
    {
        using var t = new TestWorld();
        Listener();
        var ramp = Enumerable.Range(0, 8000).Select(i => i / 8000f).ToArray();
        var source = Source(AudioClip.FromSamples("ramp", ramp, 1, 8000));
        source.Play();
        var buffer = new float[2 * 64];

        // The output rate is twice the clip's, so output frame f reads clip position f / 2, and
        // odd frames fall between two samples.
        t.World.GetFeature<AudioSystem>().Render(buffer, 16000);

        for (int f = 0; f < 64; f++) Assert.Equal(f / 2f / 8000f, buffer[2 * f], 5);
        Assert.Equal(32, source.TimeSamples);
    }

    /// <summary>
    /// Expected values are in tenths. Clip position 3.5 lies between the last sample, 6, and what
    /// follows it: the first sample, 0, when looping, which gives 3, or the held 6 otherwise.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0f, 1f, 2f, 3f, 4f, 5f, 6f, 3f, 0f, 1f })]    // the last frame leans towards the first
    [InlineData(false, new[] { 0f, 1f, 2f, 3f, 4f, 5f, 6f, 6f, 0f, 0f })]   // the last frame is held, then silence
    public void TheEndOfAClipInterpolatesTowardsItsStartOnlyWhenLooping(bool loop, float[] expected)
    {
        using var t = new TestWorld();
        Listener();
        var source = Source(AudioClip.FromSamples("four", new[] { 0f, 0.2f, 0.4f, 0.6f }, 1, 8000));
        source.Loop = loop;
        source.Play();
        var buffer = new float[2 * expected.Length];

        t.World.GetFeature<AudioSystem>().Render(buffer, 16000);

        // Scaled and rounded so that the comparison with whole numbers can be exact.
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(f => MathF.Round(buffer[2 * f] * 10f, 4)).ToArray());
        // Ten output frames cover five clip frames, one more than the clip has, so only the
        // looping source is still playing.
        Assert.Equal(loop, source.IsPlaying);
    }

    [Fact]
    public void StereoClipsKeepTheirChannelsAndLoudMixesAreClipped()
    {
        using var t = new TestWorld();
        Listener();
        var stereo = AudioClip.FromSamples("lr", Enumerable.Repeat(new[] { 0.25f, -0.5f }, 100).SelectMany(x => x).ToArray(), 2, 48000);
        Source(stereo).Play();
        var buffer = new float[2 * 10];
        var audio = t.World.GetFeature<AudioSystem>();
        audio.Render(buffer, 48000);
        Assert.Equal(0.25f, buffer[0], 5);
        Assert.Equal(-0.5f, buffer[1], 5);

        for (int i = 0; i < 4; i++) Source(Constant(0.5f, 1f)).Play();
        audio.Render(buffer, 48000);
        // The stereo clip is still sounding, so the left side adds up to 0.25 + 4 * 0.5 = 2.25 and
        // is limited to 1.
        Assert.Equal(1f, buffer[0]);
    }

    [Fact]
    public void TheFrameHookFeedsTheBackendInTenMillisecondParts()
    {
        using var t = new TestWorld();
        var backend = new RecordingAudioBackend(48000);
        t.World.GetFeature<AudioSystem>().Backend = backend;
        Listener();
        Source(Constant(0.5f, 0.05f)).Play();

        t.Step(0.02f, 5);

        // Five steps are 0.1 s, which at 48000 Hz is 4800 frames, or ten parts of 480.
        Assert.Equal(4800, backend.FramesSubmitted);
        Assert.Equal(0.5f, backend.Peak, 5);
        // The 0.05 s clip is 2400 frames long, so frame 2399 is the last with sound and frame 2400
        // the first silent one.
        Assert.Equal(0.5f, backend.Samples[2 * 2399], 5);
        Assert.Equal(0f, backend.Samples[2 * 2400]);
    }

    [Fact]
    public void WithoutAListenerSourcesAreSilentButKeepTimeAndItIsSaidOnce()
    {
        using var t = new TestWorld();
        var backend = new RecordingAudioBackend(48000);
        t.World.GetFeature<AudioSystem>().Backend = backend;
        var source = Source(Constant(1f, 0.1f));
        source.Play();

        t.Step(0.02f, 10);

        // The 0.1 s clip ends within these 0.2 s although nobody hears it.
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, backend.Peak);
        Assert.Single(t.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("listener"));
    }

    [Fact]
    public void ASwitchedOffSourceCannotPlayAndSwitchingOffStopsIt()
    {
        using var t = new TestWorld();
        var source = Source(Constant(0.1f, 1f));
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cannot play"));

        // Play on awake also takes effect when the component is switched on, so enabling it starts
        // the clip without a call to Play.
        source.PlayOnAwake = true;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
    }

    [Theory]
    // clip frames, offset, values read, expected first values
    [InlineData(4, 0, 4, new[] { 0f, 1f, 2f, 3f })]
    [InlineData(4, 3, 3, new[] { 3f, 0f, 1f })]
    [InlineData(4, 2, 6, new[] { 2f, 3f, 0f, 1f, 2f, 3f })]
    public void GetDataWrapsAroundTheEndOfTheClip(int frames, int offset, int count, float[] expected)
    {
        using var t = new TestWorld();
        var clip = AudioClip.FromSamples("c", Enumerable.Range(0, frames).Select(i => (float)i).ToArray(), 1, 8000);
        var read = new float[count];

        Assert.True(clip.GetData(read, offset));

        Assert.Equal(expected, read);
    }

    [Fact]
    public void SetDataWrapsAndBadOffsetsOrSizesAreRefused()
    {
        using var t = new TestWorld();
        var clip = AudioClip.Create("c", 4, 2, 8000);
        // The offset counts frames, not values. Three stereo frames written from frame 3 land in
        // frames 3, 0 and 1, and frame 2 keeps its zeros.
        Assert.True(clip.SetData(new[] { 1f, 1f, 2f, 2f, 3f, 3f }, 3));
        var all = new float[8];
        clip.GetData(all, 0);
        Assert.Equal(new[] { 2f, 2f, 3f, 3f, 0f, 0f, 1f, 1f }, all);
        Assert.Equal(0.0005f, clip.Length, 6);

        // With four frames, offsets 0 to 3 are valid. A refused read or write logs an error and
        // returns false, while creating a clip with bad sizes throws.
        Assert.False(clip.GetData(all, 4));
        Assert.False(clip.SetData(all, -1));
        Assert.Equal(2, t.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("empty", 0, 1, 16000));
        Assert.Throws<ArgumentException>(() => AudioClip.FromSamples("odd", new float[3], 2, 16000));
    }
}
