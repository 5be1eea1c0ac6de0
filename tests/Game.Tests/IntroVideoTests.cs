using Game.Scenes;
using Game.Shell;
using Platform;
using Platform.Audio;
using Platform.UI;
using Xunit;

namespace Game.Tests;

public sealed class IntroVideoTests
{
    private static (IntroObjects Intro, adsmanager Ads) BuildLevelWithIntro(GameWorld g)
    {
        var ads = new GameObject("Ads").AddComponent<adsmanager>();
        var intro = IntroVideoUI.Add();
        g.Frames(2); // the advertising service has started
        return (intro, ads);
    }

    // The level mutes the game and shows both objects on its first start.
    private static void ShowIntro(IntroObjects intro, float volumeBefore)
    {
        AudioListener.Volume = volumeBefore;
        intro.intro.SetActive(true);
        intro.videoplayer.SetActive(true);
    }

    [Theory]
    [InlineData(1.5, 0f, 1.5f)]   // a playable clip ends after its length
    [InlineData(3.0, 0.25f, 3f)]
    [InlineData(0.0, 0f, 0.04f)]  // an unplayable clip (no decoder) ends at once
    public void TheEndOfTheClipHidesTheIntroRestoresFullVolumeAndShowsAnInterstitial(double clipSeconds, float volumeBefore, float endsBy)
    {
        using var g = new GameWorld();
        g.Video.Script(IntroVideoUI.Clip.Path, clipSeconds);
        var (intro, _) = BuildLevelWithIntro(g);
        ShowIntro(intro, volumeBefore);
        g.ClearRecords();

        if (clipSeconds > 0)
        {
            g.Run((float)clipSeconds - 0.1f);
            Assert.DoesNotContain("Video Is Over", g.Logged());
            Assert.True(intro.intro.ActiveSelf, "the intro should stay up while the clip plays");
            Assert.Equal(volumeBefore, AudioListener.Volume);
        }
        g.Run(endsBy + 0.1f);

        Assert.Single(g.Logged(), l => l == "Video Is Over");
        Assert.False(intro.intro.ActiveSelf, "the intro's own object should be hidden");
        Assert.False(intro.videoplayer.ActiveSelf, "the picture surface should be hidden");
        Assert.False(intro.Intro.firstpanel!.ActiveSelf, "the intro's panel should be hidden");
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Contains("Load Interstitial", g.Ads.Calls);
    }

    [Fact]
    public void HidingItsOwnObjectDoesNotCutTheHandlerShortAndALoadedInterstitialIsShown()
    {
        using var g = new GameWorld();
        var (intro, ads) = BuildLevelWithIntro(g);
        ads.requestinter();
        g.Step();
        ShowIntro(intro, 0f);
        g.ClearRecords();

        intro.Intro.CheckOver(intro.Player);

        Assert.False(intro.intro.ActiveSelf);
        Assert.False(intro.Intro.firstpanel!.ActiveSelf);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(new[] { "Show Interstitial ''" }, g.Ads.Calls);
    }

    [Fact]
    public void AnIntroWithoutAVideoPlayerEndsAtOnceInsteadOfLeavingTheGameMuted()
    {
        using var g = new GameWorld();
        var go = new GameObject("Intro");
        var panel = new GameObject("Panel");
        var intro = go.AddComponent<videintro>();
        intro.firstpanel = panel;
        AudioListener.Volume = 0f;
        g.Step();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.False(panel.ActiveSelf);
        Assert.Contains("Video Is Over", g.Logged());
    }
}
