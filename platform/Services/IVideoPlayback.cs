using System;
using Platform.Rendering;

namespace Platform.Services;

/// <summary>One opened clip of a video backend: its length and its frames.</summary>
public interface IVideoPlayback : IDisposable
{
    /// <summary>Seconds.</summary>
    double Length { get; }

    /// <summary>Writes the frame at <paramref name="time"/> into <paramref name="target"/> (sized by the backend); false when no frame is available.</summary>
    bool ReadFrame(double time, ref Texture2D? target);
}
