using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Platform.Rendering;
using Platform.Services;

namespace Platform.Desktop.Video;

/// <summary>
/// One clip being decoded. A reader thread first runs ffprobe for the clip's size and length (so a
/// slow or hung probe never holds up the frame loop), then starts an ffmpeg process that writes raw
/// RGBA frames to its output and keeps the next few (the pipe holds ffmpeg back when the game is
/// behind); the main thread takes the frame that belongs to the playback time.
/// </summary>
internal sealed class FfmpegPlayback : IVideoPlayback
{
    private const int Buffered = 4;
    private const int ProbeLimitMilliseconds = 10000;

    private readonly string _ffmpeg;
    private readonly string _ffprobe;
    private readonly string _path;
    private readonly Thread _reader;
    private readonly BlockingCollection<byte[]> _frames = new(Buffered);
    private readonly ConcurrentBag<byte[]> _spare = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<string> _errors = new();
    // Guards starting the tools against Dispose, so a process started while disposing is killed too.
    private readonly object _gate = new();
    private Process? _probe;
    private Process? _process;
    private bool _disposed;
    // Written by the reader before it clears _opening, read by the main thread after.
    private int _width;
    private int _height;
    private double _length;
    private string? _openError;
    private volatile bool _opening = true;
    private byte[]? _current;
    private int _currentIndex = -1;

    public FfmpegPlayback(string ffmpeg, string ffprobe, string path, double length)
    {
        _ffmpeg = ffmpeg;
        _ffprobe = ffprobe;
        _path = path;
        _length = length;
        _reader = new Thread(OpenAndRead) { IsBackground = true, Name = "video decode" };
        _reader.Start();
    }

    public double Length => _opening ? 0 : _length;

    public bool IsOpening => _opening;

    public string? OpenError => _opening ? null : _openError;

    /// <summary>The index of the frame last taken from the decoder (-1 before the first).</summary>
    internal int FrameIndex => _currentIndex;

    /// <summary>True once every frame the decoder will deliver has been taken.</summary>
    internal bool Drained => _frames.IsCompleted;

    private void OpenAndRead()
    {
        try
        {
            string? error = Probe() ?? StartDecoder();
            if (error is not null) _openError = error;
            _opening = false;
            if (error is null) Read();
        }
        catch (Exception e) when (_opening)
        {
            // Nothing may escape this thread (it would end the game); the player logs this and ends the clip.
            _openError = "it could not be opened: " + e.Message;
        }
        finally
        {
            _opening = false;
            _frames.CompleteAdding();
        }
    }

    /// <summary>Null once size and length are known (the width bounded by <see cref="FfmpegVideoBackend.MaxWidth"/>), else why not.</summary>
    private string? Probe()
    {
        var start = ToolStart(_ffprobe, "-v", "error", "-select_streams", "v:0", "-show_entries", "stream=width,height:format=duration", "-of", "default=noprint_wrappers=1", _path);
        Process? probe;
        try
        {
            lock (_gate)
            {
                if (_disposed) return "the clip was stopped";
                probe = _probe = Process.Start(start) ?? throw new InvalidOperationException("ffprobe did not start");
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "ffprobe could not run: " + e.Message;
        }
        try
        {
            var output = probe.StandardOutput.ReadToEndAsync();
            var errors = probe.StandardError.ReadToEndAsync();
            if (!probe.WaitForExit(ProbeLimitMilliseconds))
            {
                Kill(probe);
                return "ffprobe took too long to read the file";
            }
            probe.WaitForExit();
            if (_stop.IsCancellationRequested) return "the clip was stopped";
            int width = 0, height = 0;
            double length = 0;
            foreach (var line in output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var parts = line.Split('=', 2);
                if (parts.Length != 2) continue;
                switch (parts[0])
                {
                    case "width": int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out width); break;
                    case "height": int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out height); break;
                    case "duration": double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out length); break;
                }
            }
            if (width <= 0 || height <= 0)
            {
                string why = errors.Result.Trim();
                return "it has no video stream ffmpeg can read" + (why.Length > 0 ? ": " + why : "");
            }
            if (!(length > 0)) return "its length is unknown";
            if (width > FfmpegVideoBackend.MaxWidth)
            {
                height = Math.Max(2, (int)Math.Round(height * (double)FfmpegVideoBackend.MaxWidth / width / 2) * 2);
                width = FfmpegVideoBackend.MaxWidth;
            }
            _width = width;
            _height = height;
            if (!(_length > 0)) _length = length;
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception or AggregateException)
        {
            return "ffprobe could not run: " + e.Message;
        }
        finally
        {
            lock (_gate)
            {
                _probe = null;
                probe.Dispose();
            }
        }
    }

    private string? StartDecoder()
    {
        var start = ToolStart(_ffmpeg, "-nostdin", "-v", "error", "-i", _path, "-an", "-vf", $"fps={FfmpegVideoBackend.FramesPerSecond},scale={_width}:{_height}", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1");
        try
        {
            lock (_gate)
            {
                if (_disposed) return "the clip was stopped";
                _process = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start");
            }
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "ffmpeg could not start: " + e.Message;
        }
        // ffmpeg's complaints arrive on a pool thread; they are logged on the main thread, with the frames.
        _process.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data) && _errors.Count < 20) _errors.Enqueue(e.Data);
        };
        _process.BeginErrorReadLine();
        return null;
    }

    private void Read()
    {
        var output = _process!.StandardOutput.BaseStream;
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
    }

    // The tool's output and errors come back through pipes; each argument goes over as it is (no shell).
    private static ProcessStartInfo ToolStart(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        return start;
    }

    private static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
    }

    public bool ReadFrame(double time, ref Texture2D? target)
    {
        while (_errors.TryDequeue(out var line)) Log.Warning("ffmpeg: " + line);
        if (_opening || _openError is not null) return false;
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
        Process? process;
        lock (_gate)
        {
            _disposed = true;
            if (_probe is not null) Kill(_probe);
            process = _process;
        }
        _stop.Cancel();
        if (process is not null)
        {
            Kill(process);
            try
            {
                process.WaitForExit(2000);
            }
            catch (InvalidOperationException)
            {
            }
        }
        // A reader still running after the wait keeps the queue it adds to; the collector takes both.
        if (_reader.Join(2000)) _frames.Dispose();
        process?.Dispose();
        _stop.Dispose();
    }
}
