using System.Collections.Generic;
using Platform.Services;

namespace Testing;

/// <summary>The video backend for tests: lengths (or failures) scripted per clip path, and a record of opened paths.</summary>
public sealed class ScriptedVideoBackend : IVideoBackend
{
    private readonly Dictionary<string, double> _lengths = new();

    public List<string> Opened { get; } = new();

    /// <summary>Makes the clip at <paramref name="path"/> play for <paramref name="seconds"/> (0 or less: it cannot be opened).</summary>
    public void Script(string path, double seconds) => _lengths[path] = seconds;

    public IVideoPlayback? Open(VideoClip clip, out string? error)
    {
        Opened.Add(clip.Path);
        double length = _lengths.TryGetValue(clip.Path, out var l) ? l : clip.Length;
        if (length <= 0)
        {
            error = "scripted failure";
            return null;
        }
        error = null;
        return new FramelessPlayback(length);
    }
}
