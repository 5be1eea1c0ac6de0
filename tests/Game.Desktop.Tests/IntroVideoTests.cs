/*
 * Steps a World by hand, with no window, through the intro clip and checks its picture, its length
 * and the sound afterwards. Frames are probed while stepping because the title shows for only part
 * of the clip; the other checks run once the intro object has gone inactive.
 */
using Game.Scenes;
using Platform;
using Platform.Audio;
using Platform.Desktop;
using Platform.Rendering;
using Platform.Services;
using Platform.UI;
using WindowTesting;
using Xunit;

namespace Game.Desktop.Tests;

public sealed class IntroVideoTests
{
    private static bool HasRedTitle(Texture2D frame)
    {
        for (int y = frame.Height / 3; y < frame.Height * 2 / 3; y += 2)
        {
            for (int x = frame.Width / 4; x < frame.Width * 3 / 4; x += 2)
            {
                var c = frame.GetPixel(x, y);
                if (c.R > 0.45f && c.G < 0.2f && c.B < 0.2f) return true;
            }
        }
        return false;
    }

    [Fact]
    public void TheShippedIntroClipPlaysItsTitleAndItsEndGivesTheSoundBack()
    {
        using var world = new World();
        world.GetFeature<ServiceRegistry>().Video = new PacedVideoBackend();
        var intro = IntroVideoUI.Add();
        // Muted beforehand, so the volume of 1 asserted at the end has to come from the clip's
        // ending.
        AudioListener.Volume = 0f;
        intro.intro.SetActive(true);
        intro.videoplayer.SetActive(true);

        bool titleSeen = false;
        // Stays at -1 if the intro is still active after 240 steps (8 seconds), which then fails
        // the range check below.
        double endedAt = -1;
        for (int i = 0; i < 240 && endedAt < 0; i++)
        {
            world.Step(1f / 30f);
            if (intro.Player.Texture is { } frame && world.Time.UnscaledSinceStart > 1.5 && world.Time.UnscaledSinceStart < 3) titleSeen |= HasRedTitle(frame);
            if (!intro.intro.ActiveSelf) endedAt = world.Time.UnscaledSinceStart;
        }

        Assert.Equal((640, 360), (intro.Player.Texture!.Width, intro.Player.Texture.Height));
        Assert.True(titleSeen, "the clip's red title should show in the middle of the picture");
        Assert.InRange(endedAt, 3.95, 4.2);
        Assert.False(intro.videoplayer.ActiveSelf);
        Assert.Equal(1f, AudioListener.Volume);
    }
}
