using System;
using System.Collections.Generic;
using Platform;
using Platform.Services;

namespace Game.Shell;

/// <summary>
/// Reminder notifications while the game runs: one drawn delay (<see cref="minrandom"/>) is both the
/// hours until each notification is due and the minutes between two schedulings; coming back to the
/// game withdraws them all.
/// </summary>
public sealed class Notification : Behaviour
{
    public const string ChannelId = "channel_id";
    public const string SmallIcon = "icon_0";
    public const string LargeIcon = "icon_1";

    public static readonly NotificationChannel Channel = new(ChannelId, "Default Channel", "Generic notification", NotificationImportance.Default);

    private static Notification? s_instance;

    /// <summary>The last created component (in the current world).</summary>
    public static Notification? instance => ShellSingleton.IsLive(s_instance) ? s_instance : null;

    public List<string> Titles = new();

    public List<string> Subtitles = new();

    /// <summary>Upper bound (excluded) of the drawn delay.</summary>
    public int maxminutes;

    /// <summary>Lower bound (included) of the drawn delay.</summary>
    public int minminutes;

    /// <summary>Hours until a notification is due, and minutes between two schedulings.</summary>
    public int minrandom;

    protected override void Awake()
    {
        s_instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // Starting the game is coming back to it, though no focus change is reported for it: the
        // reminders of an earlier run are withdrawn before this run schedules its own.
        Withdraw();
        minrandom = Rng.Range(minminutes, maxminutes);
        if (minrandom < 1)
        {
            // The delay is also the repeat period: a period of zero minutes would schedule without end.
            Log.Warning($"Notification delay bounds {minminutes}..{maxminutes} give {minrandom}; using 1.");
            minrandom = 1;
        }
        InvokeRepeating(nameof(SendNotification), 0f, minrandom * 60f);
        SendNotification();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) Withdraw();
    }

    private static void Withdraw()
    {
        Services.Notifications.CancelAll();
        Log.Info("Clear");
    }

    /// <summary>Schedules one notification due <see cref="minrandom"/> hours from now.</summary>
    public void SendNotification() => Schedule(Time.Now.AddHours(minrandom));

    /// <summary>Schedules one notification due a day from now.</summary>
    public void SendNotification2() => Schedule(Time.Now.AddDays(1));

    private void Schedule(DateTime due)
    {
        if (Titles.Count == 0 || Subtitles.Count == 0)
        {
            Log.Warning("Notification has no titles or texts to choose from; nothing scheduled.");
            return;
        }
        var service = Services.Notifications;
        service.RegisterChannel(Channel);
        string title = Titles[Rng.Range(0, Titles.Count)];
        string text = Subtitles[Rng.Range(0, Subtitles.Count)];
        service.Schedule(new LocalNotification(title, text, SmallIcon, LargeIcon, due, ChannelId));
    }
}
