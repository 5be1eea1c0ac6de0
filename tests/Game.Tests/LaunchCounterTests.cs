using Game.Scenes;
using Game.Shell;
using Platform;
using Xunit;

namespace Game.Tests;

public sealed class LaunchCounterTests
{
    [Theory]
    [InlineData(null, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(7, 8, true)]
    public void EveryMenuStartCountsAndFromTheSecondOnTheReviewFlowRuns(int? storedBefore, int after, bool review)
    {
        using var g = new GameWorld();
        if (storedBefore is { } n) Preferences.SetInt("appopened", n);
        g.World.Scenes.Register(SceneNames.Menu, _ => MenuScene.Build());
        g.World.Scenes.Load(SceneNames.Menu);
        g.Step(0.02f, 4);

        Assert.Equal(after, Preferences.GetInt("appopened"));
        Assert.Equal(after, new PreferenceStore(g.UserData).GetInt("appopened"));
        Assert.Contains($"The App is open  {after}Times", g.Logged());
        Assert.Equal(review, g.Logged().Contains("Review Started"));
        Assert.Equal(review ? new[] { "RequestReviewFlow", "LaunchReviewFlow 1" } : new string[0], g.Review.Calls);
    }

    [Fact]
    public void AReturnToTheMenuCountsAsAStartAndAStoreErrorEndsTheFlowSilently()
    {
        using var g = new GameWorld();
        g.Review.RequestError = "the store is unavailable";
        g.World.Scenes.Register(SceneNames.Menu, _ => MenuScene.Build());
        g.World.Scenes.Load(SceneNames.Menu);
        g.Step(0.02f, 3);
        g.World.Scenes.Load(SceneNames.Menu);
        g.Step(0.02f, 3);

        Assert.Equal(2, Preferences.GetInt("appopened"));
        Assert.Equal(new[] { "RequestReviewFlow" }, g.Review.Calls);
        Assert.DoesNotContain(g.Lines, l => l.Level >= LogLevel.Error);
    }
}
