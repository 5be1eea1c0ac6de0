/*
 * Checks when local reminders are scheduled, what they contain and when they are withdrawn, using
 * a GameWorld with a controllable clock, queued random numbers and a recording notification
 * service. AddNotification creates the component with known titles and bounds; the first Step then
 * starts it, which cancels old reminders, draws minrandom and schedules two. That one number
 * serves twice, as minutes between later reminders and as hours until each is due. Values a test
 * wants to control must therefore be set or queued before that Step.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Game.Shell;
using Platform;
using Platform.Services;
using Xunit;

namespace Game.Tests;

public sealed class NotificationTests
{
    /// <summary>
    /// Fills the fields after AddComponent but before any frame runs, so the component's start sees
    /// these values. The lists differ in length, which gives titles and texts different index
    /// ranges.
    /// </summary>
    private static Notification AddNotification(int min, int max)
    {
        var n = new GameObject("Notification").AddComponent<Notification>();
        n.Titles = new List<string> { "T0", "T1", "T2" };
        n.Subtitles = new List<string> { "S0", "S1" };
        n.minminutes = min;
        n.maxminutes = max;
        return n;
    }

    [Theory]
    [InlineData(2, 5, 3, 3)]
    [InlineData(2, 5, 4, 4)]
    [InlineData(4, 4, 4, 4)] // equal bounds give that bound
    public void TwoAreScheduledAtStartThenOneEveryMinrandomMinutesEachDueMinrandomHoursLater(int min, int max, int drawn, int expected)
    {
        using var g = new GameWorld();
        // Equal bounds still make a request, as the check on Requests[0] shows, but take nothing
        // from the queue; a value queued for them would shift the title and text draws.
        if (max > min) g.Random.EnqueueInt(drawn);
        // Read in pairs of title and text index: 2, 1 gives T2 with S1, and 0, 0 gives T0 with S0.
        g.Random.EnqueueInt(2, 1, 0, 0); // title and text of the first two
        var n = AddNotification(min, max);
        var start = g.Clock.Now;
        g.Step();
        Assert.Equal(expected, n.minrandom);
        Assert.Equal($"int {min} {max}", g.Random.Requests[0]);
        Assert.Equal(2, g.Notifications.Pending.Count);
        Assert.Equal(new[] { "CancelAll", "RegisterChannel channel_id", "Schedule T2", "RegisterChannel channel_id", "Schedule T0" }, g.Notifications.Calls);
        var first = g.Notifications.Pending[0];
        // The id and due time are copied from the actual notification, so this compares the
        // remaining fields; the due time has its own range check next.
        Assert.Equal(new LocalNotification("T2", "S1", "icon_0", "icon_1", first.FireTime, "channel_id") { Id = first.Id }, first);
        Assert.InRange(first.FireTime, start.AddHours(expected), start.AddHours(expected).AddSeconds(1));
        Assert.Equal(new NotificationChannel("channel_id", "Default Channel", "Generic notification", NotificationImportance.Default), g.Notifications.Channels.Single());
        Assert.Equal(3, (int)g.Notifications.Channels.Single().Importance);

        // For a draw of 3 this stops at 179 s, just before the first repeat at 180 s. The next 2 s
        // cross it, and another 180 s cross the second repeat at 360 s.
        g.Run(expected * 60f - 1f, 0.5f);
        Assert.Equal(2, g.Notifications.Pending.Count);
        g.Run(2f, 0.5f);
        Assert.Equal(3, g.Notifications.Pending.Count);
        var third = g.Notifications.Pending[2];
        // The third is due 3 minutes plus 3 hours after the start for a draw of 3, as its hours
        // count from when it was scheduled.
        Assert.InRange(third.FireTime, start.AddMinutes(expected).AddHours(expected), start.AddMinutes(expected).AddHours(expected).AddSeconds(2));
        g.Run(expected * 60f, 0.5f);
        Assert.Equal(4, g.Notifications.Pending.Count);
    }

    [Fact]
    public void RegainingTheFocusCancelsEveryPendingNotificationAndLosingItDoesNothing()
    {
        using var g = new GameWorld();
        AddNotification(2, 3);
        g.Step();
        g.ClearRecords();
        g.World.SetApplicationFocus(false);
        Assert.Equal(2, g.Notifications.Pending.Count);
        Assert.DoesNotContain("Clear", g.Logged());

        g.World.SetApplicationFocus(true);
        Assert.Empty(g.Notifications.Pending);
        Assert.Equal("CancelAll", g.Notifications.Calls.Last());
        Assert.Contains("Clear", g.Logged());
    }

    [Fact]
    public void AFreshStartWithdrawsTheRemindersOfTheLastRunBeforeSchedulingItsOwn()
    {
        using var g = new GameWorld();
        // Stands in for an earlier run: six reminders are already pending before the component
        // exists, and its start must leave just its own two.
        g.Notifications.RegisterChannel(Notification.Channel);
        for (int i = 0; i < 6; i++) g.Notifications.Schedule(new LocalNotification("old", "old", "icon_0", "icon_1", g.Clock.Now.AddMinutes(1), "channel_id"));
        AddNotification(2, 3);
        g.Step();
        Assert.Equal(2, g.Notifications.Pending.Count);
        Assert.DoesNotContain(g.Notifications.Pending, p => p.Title == "old");
        Assert.Contains("Clear", g.Logged());
    }

    [Fact]
    public void BoundsThatDrawZeroMinutesRepeatEveryMinuteInsteadOfEveryFrame()
    {
        using var g = new GameWorld();
        var n = AddNotification(0, 1);
        g.Step();
        // A draw of 0 ends up as 1, so the first repeat is due after 60 s and the 10 s below add
        // nothing. A period of zero would have scheduled on every half-second frame.
        Assert.Equal(1, n.minrandom);
        g.Run(10f, 0.5f);
        Assert.Equal(2, g.Notifications.Pending.Count);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void WithoutTitlesOrTextsNothingIsScheduledAndItSaysSo(bool titles, bool texts)
    {
        using var g = new GameWorld();
        var n = AddNotification(2, 3);
        // One empty list is enough to stop scheduling, and it must be emptied before the Step that
        // starts the component.
        if (!titles) n.Titles.Clear();
        if (!texts) n.Subtitles.Clear();
        g.Step();
        // Called directly as well, so the empty-list check is exercised outside the start sequence
        // too.
        n.SendNotification2();

        Assert.Empty(g.Notifications.Pending);
        Assert.DoesNotContain(g.Notifications.Calls, c => c.StartsWith("Schedule", StringComparison.Ordinal));
        Assert.Contains("Notification has no titles or texts to choose from; nothing scheduled.", g.Logged());
        Assert.Empty(g.Errors);
    }

    [Fact]
    public void TheLastCreatedComponentIsTheInstanceAndSurvivesSceneChanges()
    {
        using var g = new GameWorld();
        g.World.Scenes.Register("empty", _ => { });
        var first = AddNotification(2, 3);
        var second = AddNotification(2, 3);
        // A later component takes over the static instance, yet the earlier one is not destroyed,
        // as the last check shows.
        Assert.Same(second, Notification.instance);
        g.World.Scenes.Load("empty");
        g.Step();
        Assert.True(first && second, "notification objects should be kept across scene changes");
    }
}
