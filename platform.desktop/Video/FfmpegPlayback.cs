using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Platform.Rendering;
using Platform.Services;

namespace Platform.Desktop.Video;

/// <summary>
/// One clip being decoded: an ffmpeg process writes raw RGBA frames to its output, a reader thread
/// keeps the next few (the pipe holds ffmpeg back when the game is behind), and the main thread
/// takes the frame that belongs to the playback time.
/// </summary>
internal sealed class FfmpegPlayback : IVideoPlayback
{
    private const int Buffered = 4;

    private readonly Process _process;
    private readonly Thread _reader;
    private readonly BlockingCollection<byte[]> _frames = new(Buffered);
    private readonly ConcurrentBag<byte[]> _spare = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _errors = new();
    private readonly int _width;
    private readonly int _height;
    private byte[]? _current;
    private int _currentIndex = -1;

    public FfmpegPlayback(string ffmpeg, string path, int width, int height, double length)
    {
        _width = width;
        _height = height;
        Length = length;
        var start = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-i", path, "-an", "-vf", $"fps={FfmpegVideoBackend.FramesPerSecond},scale={width}:{height}", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1" }) start.ArgumentList.Add(a);
        _process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start");
        // ffmpeg's complaints arrive on a pool thread; they are logged on the main thread, with the frames.
        _process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data) && _errors.Count < 20) _errors.Enqueue(e.Data);
        };
        _process.BeginErrorReadLine();
        _reader = new Thread(Read) { IsBackground = true, Name = "video decode" };
        _reader.Start();
    }

    public double Length { get; }

    /// <summary>The index of the frame last taken from the decoder (-1 before the first).</summary>
    internal int FrameIndex => _currentIndex;

    /// <summary>True once every frame the decoder will deliver has been taken.</summary>
    internal bool Drained => _frames.IsCompleted;

    private void Read()
    {
        var output = _process.StandardOutput.BaseStream;
        int size = _width * _height * 4;
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                var frame = _spare.TryTake(out var reused) && reused.Length == size ? reused : new byte[size];
                int got = 0;
                while (got < size)
                {
                    int n = output.Read(frame, got, size - got);
                    if (n <= 0) return;
                    got += n;
                }
                _frames.Add(frame, _stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException or InvalidOperationException)
        {
        }
        finally
        {
            _frames.CompleteAdding();
        }
    }

    public bool ReadFrame(double time, ref Texture2D? target)
    {
        while (_errors.TryDequeue(out var line)) Log.Warning("ffmpeg: " + line);
        int wanted = (int)Math.Floor(Math.Max(0, time) * FfmpegVideoBackend.FramesPerSecond);
        bool fresh = false;
        // Frames the game was too slow to show are dropped; only the due one is copied.
        while (_currentIndex < wanted && _frames.TryTake(out var frame))
        {
            if (_current is not null) _spare.Add(_current);
            _current = frame;
            _currentIndex++;
            fresh = true;
        }
        if (_current is null) return false;
        if (target is null || target.Width != _width || target.Height != _height) target = new Texture2D(_width, _height);
        else if (!fresh) return true;
        _current.AsSpan().CopyTo(target.Rgba);
        target.Apply();
        return true;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            if (!_process.HasExited) _process.Kill();
            _process.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
        }
        _reader.Join(2000);
        _process.Dispose();
        _stop.Dispose();
    }
}
