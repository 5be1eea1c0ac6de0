using System;
using Platform.Rendering;

namespace Platform.Services;

/// <summary>One opened clip of a video backend: its length and its frames.</summary>
public interface IVideoPlayback : IDisposable
{
    /// <summary>Seconds (known once <see cref="IsOpening"/> is false).</summary>
    double Length { get; }

    /// <summary>
    /// True while the backend is still reading the clip off the main thread (no length, no frames yet);
    /// the player holds its time at the start until then.
    /// </summary>
    bool IsOpening => false;

    /// <summary>Once opening is over: why the clip cannot be played after all, or null when it can.</summary>
    string? OpenError => null;

    /// <summary>Writes the frame at <paramref name="time"/> into <paramref name="target"/> (sized by the backend); false when no frame is available.</summary>
    bool ReadFrame(double time, ref Texture2D? target);
}
