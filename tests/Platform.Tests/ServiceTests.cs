/*
 * Exercises the service layer: adverts, local notifications, store reviews and video playback.
 * Scripted versions let a test choose the outcome, such as a load error or a clip length, while
 * the local versions run by themselves or wait for a simulated user. Requests are made first and
 * their results are looked for after TestWorld.Step, because callbacks and finished flags arrive
 * in a later frame. Notifications differ: they are kept in a file, so those checks open new
 * instances on the same folder.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Platform;
using Platform.Services;
using Xunit;

namespace Platform.Tests;

public class ServiceTests
{
    [Fact]
    public void AdvertEventsComeAtLeastOneFrameLaterAndASecondLoadDoesNothing()
    {
        using var t = new TestWorld();
        var ads = new ScriptedAdvertising(t.World);
        var events = new List<string>();
        ads.SdkInitialized += r => events.Add($"init {r.Success}");
        ads.Interstitial.Loaded += () => events.Add("loaded");
        ads.Interstitial.Opened += () => events.Add("opened");
        ads.Interstitial.Closed += () => events.Add("closed");

        ads.Initialize();
        ads.Interstitial.Load();
        // This second call comes while the first load is still pending. It must not add a second
        // "loaded" entry, and no handler may run before the next step.
        ads.Interstitial.Load();
        Assert.Empty(events);
        t.Step();
        Assert.Equal(new[] { "init True", "loaded" }, events);
        ads.Interstitial.Load();          // loaded already: nothing
        t.Step();
        Assert.Equal(2, events.Count);

        ads.Interstitial.Show("menu");
        Assert.True(ads.Interstitial.IsShowing);
        t.Step(frames: 5);
        Assert.Equal("opened", events[^1]);
        // CloseShowing only asks for the close. The Closed event arrives in the next step, and the
        // advert is then used up, so IsLoaded falls back to false.
        ads.CloseShowing();
        Assert.Equal("opened", events[^1]);
        t.Step();
        Assert.Equal(new[] { "init True", "loaded", "opened", "closed" }, events);
        Assert.False(ads.Interstitial.IsLoaded);
        Assert.Contains("Show Interstitial 'menu'", ads.Calls);
    }

    [Fact]
    public void AFailedStartMakesEveryLoadFailAndAScriptedFailureIsReported()
    {
        using var t = new TestWorld();
        var ads = new ScriptedAdvertising(t.World) { StartResult = new AdInitResult(false, new AdError(7, "no consent"), 0) };
        var errors = new List<string>();
        ads.Interstitial.LoadFailed += e => errors.Add(e.Message);
        ads.Initialize();
        t.Step();
        // After a failed start a load does not throw; it reports through LoadFailed, one step
        // later like other results.
        ads.Interstitial.Load();
        t.Step();
        Assert.Single(errors);
        Assert.False(ads.Interstitial.IsLoaded);

        var fine = new ScriptedAdvertising(t.World);
        // The scripted error is spent by one load: the first AppOpen load fails with "no fill" and
        // the next one succeeds.
        fine.ScriptLoad(AdFormat.AppOpen, new AdError(3, "no fill"));
        var appErrors = new List<string>();
        fine.AppOpen.LoadFailed += e => appErrors.Add(e.Message);
        fine.Initialize();
        fine.AppOpen.Load();
        t.Step();
        Assert.Equal(new[] { "no fill" }, appErrors);
        fine.AppOpen.Load();
        t.Step();
        Assert.True(fine.AppOpen.IsLoaded);
    }

    [Fact]
    public void TheLocalAdvertClosesByItselfAndAShownNativeViewHides()
    {
        using var t = new TestWorld();
        var ads = new LocalAdvertising(t.World) { DisplaySeconds = 1f };
        bool closed = false;
        ads.Rewarded.Closed += () => closed = true;
        AdReward? reward = null;
        ads.Rewarded.Earned += r => reward = r;
        ads.Initialize();
        ads.Rewarded.Load();
        t.Step(0.1f);
        ads.Rewarded.Show();
        // Three steps of 0.5 make 1.5 seconds, past the DisplaySeconds of 1, so the advert closes
        // and grants its reward with no closing call from the test.
        t.Step(0.5f, frames: 3);
        Assert.True(closed);
        Assert.NotNull(reward);

        var native = ads.CreateNativeView(AdPosition.TopCenter, 0, 0, 500, 600);
        native.Load();
        // A native view becomes visible by loading alone; no Show call is made.
        t.Step();
        Assert.True(native.IsVisible);
        native.Hide();
        Assert.False(native.IsVisible);
        Assert.Equal((500, 600), (native.Width, native.Height));
    }

    [Fact]
    public void TheNotificationScheduleIsKeptInAFileAndCancelAllClearsIt()
    {
        using var t = new TestWorld();
        var channel = new NotificationChannel("channel_id", "Default Channel", "Generic notification", NotificationImportance.Default);
        var first = new LocalNotifications(t.UserData);
        first.RegisterChannel(channel);
        var due = new DateTime(2025, 1, 1, 15, 0, 0);
        Assert.True(first.Schedule(new LocalNotification("Come back", "It is waiting", "icon_0", "icon_1", due, "channel_id")) > 0);
        // The channel "other" was not registered, so Schedule returns -1 and stores nothing, which
        // is why only one pending entry is found below.
        Assert.Equal(-1, first.Schedule(new LocalNotification("x", "y", "icon_0", "icon_1", due, "other")));

        // A new instance on the same folder has only the file to go by, so finding the channel and
        // the notification here proves that both were written.
        var again = new LocalNotifications(t.UserData);
        Assert.Equal(channel, Assert.Single(again.Channels));
        var kept = Assert.Single(again.Pending);
        Assert.Equal(("Come back", due, "icon_1"), (kept.Title, kept.FireTime, kept.LargeIcon));

        again.CancelAll();
        Assert.Empty(new LocalNotifications(t.UserData).Pending);

        // JSON cut off in the middle must lead to an empty schedule and a warning, not to an
        // exception in the constructor or in Pending.
        File.WriteAllText(Path.Combine(t.UserData, LocalNotifications.FileName), "{\"Pending\": [tor");
        Assert.Empty(new LocalNotifications(t.UserData).Pending);
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("unreadable"));
    }

    [Fact]
    public void AReviewFlowAnswersAFrameLaterAndTheLocalDialogWaitsForTheUser()
    {
        using var t = new TestWorld();
        var scripted = new ScriptedReview(t.World);
        var request = scripted.RequestReviewFlow();
        Assert.False(request.IsDone);
        t.Step();
        Assert.NotNull(request.Info);
        var launch = scripted.LaunchReviewFlow(request.Info!);
        t.Step();
        Assert.True(launch.IsDone);

        // A failing request still finishes on the next step, but with Error set and Info null, so
        // a caller has to look at Info before launching.
        scripted.RequestError = "store unavailable";
        var failing = scripted.RequestReviewFlow();
        t.Step();
        Assert.Equal("store unavailable", failing.Error);
        Assert.Null(failing.Info);

        var local = new LocalReview(t.World);
        var r = local.RequestReviewFlow();
        t.Step();
        var shown = local.LaunchReviewFlow(r.Info!);
        // Ten frames without an answer leave the dialog open and the launch unfinished.
        // CloseDialog supplies the rating, and the launch completes in the step after it.
        t.Step(frames: 10);
        Assert.True(local.IsDialogVisible);
        Assert.False(shown.IsDone);
        local.CloseDialog(5);
        t.Step();
        Assert.True(shown.IsDone);
        Assert.Equal(5, local.LastRating);
    }

    [Theory]
    [InlineData(1.0, false, 1)]   // ends once after its length
    [InlineData(0.0, false, 1)]   // cannot be opened: ends at once, with a warning
    [InlineData(0.5, true, 4)]    // looping: each time round
    public void TheVideoPlayerReportsTheEndOfItsClip(double length, bool loop, int expectedEnds)
    {
        using var t = new TestWorld();
        var backend = new ScriptedVideoBackend();
        backend.Script("intro.mp4", length);
        t.World.GetFeature<ServiceRegistry>().Video = backend;
        var go = new GameObject("intro");
        // The object stays inactive until the clip, the loop flag and the handler are set.
        // Activation starts playback, as no Play call is made, and a clip that cannot be opened
        // ends at once, so a handler added later could miss that event.
        go.SetActive(false);
        var player = go.AddComponent<VideoPlayer>();
        player.Clip = new VideoClip("intro.mp4");
        player.IsLooping = loop;
        int ends = 0;
        player.LoopPointReached += _ => ends++;
        go.SetActive(true);

        // 21 steps of 0.1 make 2.1 seconds. The half-second loop ends at 0.5, 1.0, 1.5 and 2.0,
        // which gives 4, and the one-second clip ends once and does not report again.
        t.Step(0.1f, frames: 21);

        Assert.Equal(expectedEnds, ends);
        if (length == 0) Assert.Contains(t.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("intro.mp4"));
    }
}
