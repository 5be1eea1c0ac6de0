using Platform.Rendering;

namespace Platform.Services;

/// <summary>A playback that only keeps time (headless and test backends).</summary>
internal sealed class FramelessPlayback : IVideoPlayback
{
    public FramelessPlayback(double length) => Length = length;

    public double Length { get; }

    public bool ReadFrame(double time, ref Texture2D? target) => false;

    public void Dispose()
    {
    }
}
