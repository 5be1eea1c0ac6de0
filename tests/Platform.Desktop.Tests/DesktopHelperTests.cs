/*
 * Tests the helpers that pass addresses and notifications to desktop programs. A small shell
 * script takes the place of the real program and records its arguments in a file, which
 * RecordedArguments waits for because the program runs on its own. Log lines are collected through
 * Log.Logged from construction to Dispose, so a test can check refusals and fallbacks. The
 * schedule test uses a manual clock and a recording shower instead.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading;
using Platform.Desktop;
using Platform.Services;
using Xunit;

namespace Platform.Desktop.Tests;

/// <summary>The browser opener and the notification shower, with a script standing in for xdg-open and notify-send.</summary>
public sealed class DesktopHelperTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder and never reads
    /// another test's arguments.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "desktop-helper-tests", Guid.NewGuid().ToString("N"));
    private readonly List<(LogLevel Level, string Text)> _lines = new();
    /// <summary>
    /// Kept in a field so that Dispose removes the same delegate that the constructor added.
    /// </summary>
    private readonly Action<LogLevel, string> _onLog;

    public DesktopHelperTests()
    {
        Directory.CreateDirectory(_folder);
        _onLog = (level, text) =>
        {
            // A line may be logged from another thread while a test reads the list, so Logged
            // takes the same lock.
            lock (_lines) _lines.Add((level, text));
        };
        Log.Logged += _onLog;
    }

    private string ArgsFile => Path.Combine(_folder, "args");

    /// <summary>A program that writes each of its arguments, bracketed, on a line of <see cref="ArgsFile"/>.</summary>
    private string RecordingProgram()
    {
        var path = Path.Combine(_folder, "record-args");
        // The script writes to a temporary name and renames it at the end. The reader only waits
        // for the file to exist, so without the rename it could read half the arguments. The
        // brackets show where each argument begins and ends.
        File.WriteAllText(path, "#!/bin/sh\nout=\"$(dirname \"$0\")/args\"\nfor a in \"$@\"; do printf '[%s]\\n' \"$a\"; done > \"$out.tmp\"\nmv \"$out.tmp\" \"$out\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    private string[] RecordedArguments()
    {
        // The program starts in its own time, so the file is polled every 20 ms and a missing one
        // becomes a clear failure after 20 seconds.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(ArgsFile))
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("The helper program was never started.");
            Thread.Sleep(20);
        }
        return File.ReadAllLines(ArgsFile);
    }

    private List<string> Logged(LogLevel level)
    {
        lock (_lines) return _lines.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    [Fact]
    public void TheOpenerStartsItsProgramWithTheEscapedAddressAsOneArgumentAndRefusesOtherAddresses()
    {
        var opener = new DesktopUrlOpener(RecordingProgram());
        opener.Open("file:///etc/passwd");
        opener.Open("https://example.com/a b");

        // The space arrives as %20 inside a single bracketed argument, so the address was escaped
        // and not split in two.
        Assert.Equal(new[] { "[https://example.com/a%20b]" }, RecordedArguments());
        Assert.Contains("Not opening 'file:///etc/passwd': only http and https addresses are opened.", Logged(LogLevel.Warning));
    }

    [Fact]
    public void WithoutAnOpenerInstalledOpeningSaysSoOnceAndStartsNothing()
    {
        var opener = new DesktopUrlOpener(null);
        opener.Open("https://example.com/");
        opener.Open("https://example.com/");
        Assert.Single(Logged(LogLevel.Warning), w => w.Contains("xdg-open is not installed"));
    }

    [Fact]
    public void ANotificationIsShownWithItsTitleAndTextAsArgumentsOrLoggedWhenTheProgramCannotRun()
    {
        new DesktopNotificationShower(RecordingProgram()).Show("-Still out there", "Come \"back\"");
        // The "--" ends the options, so a title that starts with a hyphen is not read as one. The
        // quotes arrive unchanged because no shell parses the text.
        Assert.Equal(new[] { "[--]", "[-Still out there]", "[Come \"back\"]" }, RecordedArguments());

        // No program at all and a path that does not exist both end in the log, and neither
        // throws.
        new DesktopNotificationShower(null).Show("T", "S");
        new DesktopNotificationShower(Path.Combine(_folder, "missing")).Show("T2", "S2");
        var info = Logged(LogLevel.Info);
        Assert.Contains("Notification: T: S", info);
        Assert.Contains("Notification: T2: S2", info);
    }

    private sealed class RecordingShower : INotificationShower
    {
        public List<string> Shown { get; } = new();

        public void Show(string title, string text) => Shown.Add(title + ": " + text);
    }

    [Fact]
    public void DueNotificationsAreTakenFromTheScheduleAndShownOnceAndLaterOnesWait()
    {
        var clock = new ManualClock();
        using var world = new World(clock) { UserDataPath = _folder };
        var shower = new RecordingShower();
        world.AddHook(FramePhase.Input, new DueNotifications(shower));
        // The clock and the world advance by the same quarter second, so due times and frames
        // agree; 2 s makes eight steps.
        void Run(float seconds)
        {
            for (int i = 0; i < (int)(seconds / 0.25f); i++)
            {
                clock.Advance(0.25);
                world.Step(0.25f);
            }
        }

        Run(2f);
        // Looking for due notifications must not create the service: the hook ran for eight steps
        // and there is still none.
        Assert.Null(world.GetFeature<ServiceRegistry>().NotificationsIfCreated);

        var schedule = new LocalNotifications(_folder);
        world.GetFeature<ServiceRegistry>().Notifications = schedule;
        schedule.RegisterChannel(new NotificationChannel("c", "C", "", NotificationImportance.Default));
        schedule.Schedule(new LocalNotification("Soon", "in five seconds", "", "", clock.Now.AddSeconds(5), "c"));
        schedule.Schedule(new LocalNotification("Later", "in an hour", "", "", clock.Now.AddHours(1), "c"));
        // Four seconds stop short of the five, so nothing shows. Two more pass the due time, and a
        // further five prove that it isn't shown again.
        Run(4f);
        Assert.Empty(shower.Shown);

        Run(2f);
        Assert.Equal(new[] { "Soon: in five seconds" }, shower.Shown);
        Run(5f);
        Assert.Single(shower.Shown);
        // A second schedule opened on the same folder reads what was saved, so the shown
        // notification is gone from disk as well as from memory.
        Assert.Equal(new[] { "Later" }, new LocalNotifications(_folder).Pending.Select(n => n.Title));
    }

    public void Dispose()
    {
        // Detached first, so nothing logged during or after the clean-up reaches this instance.
        Log.Logged -= _onLog;
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
