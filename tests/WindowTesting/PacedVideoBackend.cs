using System;
using System.Diagnostics;
using System.Threading;
using Platform.Desktop.Video;
using Platform.Rendering;
using Platform.Services;

namespace WindowTesting;

/// <summary>
/// The ffmpeg backend, opening waiting for the probe and each frame read waiting (up to a generous
/// limit) until the decoder has delivered the frame due: the tests see the clip's own frames at the
/// world's time however slowly a busy machine probes and decodes. How fast decoding is belongs to a benchmark, not to a test.
/// </summary>
public sealed class PacedVideoBackend : IVideoBackend
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(20);
    private readonly FfmpegVideoBackend _decoder = new();

    public IVideoPlayback? Open(VideoClip clip, out string? error)
    {
        var playback = _decoder.Open(clip, out error);
        if (playback is not FfmpegPlayback decoded) return playback;
        // The probe runs off the main thread; waiting for it here starts the clip's time at Play.
        var waited = Stopwatch.StartNew();
        while (decoded.IsOpening && waited.Elapsed < s_limit) Thread.Sleep(2);
        return new Paced(decoded);
    }

    private sealed class Paced : IVideoPlayback
    {
        private readonly FfmpegPlayback _decoded;

        public Paced(FfmpegPlayback decoded) => _decoded = decoded;

        public double Length => _decoded.Length;

        public bool IsOpening => _decoded.IsOpening;

        public string? OpenError => _decoded.OpenError;

        public bool ReadFrame(double time, ref Texture2D? target)
        {
            int due = (int)Math.Floor(Math.Max(0, time) * FfmpegVideoBackend.FramesPerSecond);
            var waited = Stopwatch.StartNew();
            while (true)
            {
                bool shown = _decoded.ReadFrame(time, ref target);
                if (_decoded.FrameIndex >= due || _decoded.Drained || waited.Elapsed > s_limit) return shown;
                Thread.Sleep(2);
            }
        }

        public void Dispose() => _decoded.Dispose();
    }
}
