namespace Platform.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed record DesktopOptions
{
    public string Title { get; init; } = "Game";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Frames per second the loop waits for; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>The TrueType font of the UI; none uses the content folder's "fonts/DejaVuSans.ttf".</summary>
    public string? FontPath { get; init; }

    /// <summary>Open the sound device (off for tests that need no sound).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Open the capture devices for the microphone model.</summary>
    public bool Microphone { get; init; } = true;
}
