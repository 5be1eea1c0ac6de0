/*
 * Feeds SDL's capture path from a raw file, or from a driver name SDL does not have, and checks
 * what reaches the Microphone API. Each test sets its hints before SdlMicrophone.TryOpen, because
 * SDL picks the audio driver when audio starts. In the first test the opened device becomes the
 * backend of the world's MicrophoneSystem, and stepping the world moves sound on. Hints belong to
 * the whole process, so Dispose resets them along with deleting the temp folder.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using Platform.Audio;
using Platform.Desktop.Audio;
using Xunit;

namespace Platform.Desktop.Tests;

/// <summary>Capture through SDL, fed by SDL's file-reading audio driver instead of a sound card.</summary>
public sealed class MicrophoneTests : IDisposable
{
    private readonly string _temp = Directory.CreateTempSubdirectory("mic").FullName;

    // SDL reads its settings as hints (the process environment is copied once, when SDL starts).
    private static void Hint(string name, string value) => SDL.SDL3.SDL_SetHint(name, value);

    public void Dispose()
    {
        SDL.SDL3.SDL_ResetHints();
        Directory.Delete(_temp, true);
    }

    [Fact]
    public void CapturedSoundArrivesInTheMicrophoneClip()
    {
        string input = Path.Combine(_temp, "in.raw");
        var samples = new float[48000 * 2 * 4];
        // A constant signal keeps its value through resampling and channel mixing, so the check
        // below need not know where in the file the capture began.
        Array.Fill(samples, 0.25f);
        File.WriteAllBytes(input, System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()).ToArray());
        Hint("SDL_AUDIO_DRIVER", "disk");
        Hint("SDL_AUDIO_DISK_INPUT_FILE", input);
        using var world = new World();
        using var microphone = SdlMicrophone.TryOpen();
        Assert.NotNull(microphone);
        world.GetFeature<MicrophoneSystem>().Backend = microphone;

        var clip = Microphone.Start(null, true, 1, 16000);
        Assert.NotNull(clip);
        // The device delivers in real time, later on a busy machine: wait for it, within a generous limit.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        int position = 0;
        // At the requested 16000 Hz, 1600 samples are 0.1 s. The position is assigned inside the
        // condition, so after a timeout the assertion reports the last value read.
        while ((position = Microphone.GetPosition(null)) <= 1600 && waited.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(20);
            world.Step(0.02f);
        }
        Microphone.End(null);

        Assert.True(position > 1600, $"a tenth of a second of sound should have arrived, the position is {position}");
        var data = new float[position];
        clip!.GetData(data, 0);
        // One sample between 0.23 and 0.27 is enough, so silence at the start of the capture does
        // no harm.
        Assert.Contains(data, v => Math.Abs(v - 0.25f) < 0.02f);
    }

    [Fact]
    public void NoAudioSystemIsLoggedAndLeavesTheGameWithoutAMicrophone()
    {
        Hint("SDL_AUDIO_DRIVER", "no-such-driver");
        var logged = new List<string>();
        void OnLog(LogLevel level, string message) => logged.Add(message);
        Log.Logged += OnLog;
        try
        {
            using var world = new World();
            Assert.Null(SdlMicrophone.TryOpen());
            Assert.Null(Microphone.Start(null, true, 1, 16000));
            Assert.False(Microphone.IsRecording(null));
        }
        finally
        {
            // The event is static: a handler left on it would go on collecting lines from later
            // tests.
            Log.Logged -= OnLog;
        }
        Assert.Contains(logged, m => m.StartsWith("No microphone:", StringComparison.Ordinal));
    }
}
