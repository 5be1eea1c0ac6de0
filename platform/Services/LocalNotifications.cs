/*
 * Holds channels and pending notifications in one in-memory state object, loaded once by the
 * constructor and saved whole after each change. A channel must be registered before anything is
 * scheduled on it. Entries then wait in the pending list until TakeDue hands them out or CancelAll
 * drops them. A failed save is only logged, so memory stays ahead of the disk until a later save
 * succeeds.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;

namespace Platform.Services;

/// <summary>
/// The notification stand-in of the desktop game: channels and the schedule are kept in
/// "notifications.json" in the user data folder (written atomically after each change), so a
/// schedule outlives the game as on a phone. An unreadable file is reported and treated as empty.
/// </summary>
public sealed class LocalNotifications : INotifications
{
    public const string FileName = "notifications.json";

    private sealed class Stored
    {
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<LocalNotification> Pending { get; set; } = new();
        /// <summary>
        /// Saved with the lists, so numbering continues after a restart; clearing the pending list
        /// does not reset it.
        /// </summary>
        public int NextId { get; set; } = 1;
    }

    private readonly string _folder;
    private Stored _state;

    public LocalNotifications(string userDataFolder)
    {
        _folder = userDataFolder;
        // Needs the folder set above, because Read builds its path from it.
        _state = Read();
    }

    public string FilePath => Path.Combine(_folder, FileName);

    public IReadOnlyList<NotificationChannel> Channels => _state.Channels;

    public IReadOnlyList<LocalNotification> Pending => _state.Pending;

    public void RegisterChannel(NotificationChannel channel)
    {
        // Removing first keeps ids unique; a re-registered channel moves to the end, and pending
        // entries still match it by id.
        _state.Channels.RemoveAll(c => c.Id == channel.Id);
        _state.Channels.Add(channel);
        Write();
    }

    public int Schedule(LocalNotification notification)
    {
        if (!_state.Channels.Any(c => c.Id == notification.ChannelId))
        {
            Log.Error($"Notification '{notification.Title}' names the unknown channel '{notification.ChannelId}'; not scheduled.");
            return -1;
        }
        // Copies the record with the next id, replacing any id the caller set: the first gets 1,
        // the second 2. A refused notification uses up no number.
        var stored = notification with { Id = _state.NextId++ };
        _state.Pending.Add(stored);
        Write();
        return stored.Id;
    }

    public void CancelAll()
    {
        _state.Pending.Clear();
        Write();
    }

    /// <summary>Removes and returns the notifications due at <paramref name="now"/> (the desktop shows them).</summary>
    public List<LocalNotification> TakeDue(DateTime now)
    {
        // ToList must run before the removal below, since a lazy query would find the entries
        // already gone. An entry due exactly at now counts.
        var due = _state.Pending.Where(n => n.FireTime <= now).ToList();
        if (due.Count == 0) return due;
        _state.Pending.RemoveAll(n => n.FireTime <= now);
        Write();
        return due;
    }

    private Stored Read()
    {
        var path = FilePath;
        if (!File.Exists(path)) return new Stored();
        try
        {
            if (Json.TryFromJson<Stored>(File.ReadAllText(path), out var stored, out var error)) return stored;
            Log.Warning($"Notification schedule {path} is unreadable ({error}); starting empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Notification schedule {path} is unreadable ({e.Message}); starting empty.");
        }
        return new Stored();
    }

    private void Write()
    {
        var path = FilePath;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(temp, Json.ToJson(_state));
            // Replaces the old file only once the temporary one is fully written, so a failed
            // write leaves the previous schedule in place.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save the notification schedule to {path}: {e.Message}");
        }
    }
}
