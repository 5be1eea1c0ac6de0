namespace Platform;

/// <summary>The current window size in pixels (set by the desktop backend; 1280 x 720 headless).</summary>
public static class Screen
{
    public static int Width => World.Current.ScreenWidth;

    public static int Height => World.Current.ScreenHeight;
}
