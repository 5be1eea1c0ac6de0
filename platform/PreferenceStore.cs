using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Text.Unicode;

namespace Platform;

/// <summary>
/// Stored integer preferences of one world: a JSON object of integers in "prefs.json" in the user data
/// folder, read on first use and rewritten atomically (temporary file, then a move) after each change.
/// A file may begin with a UTF-8 byte order mark. A file that cannot be read or parsed is reported in
/// the log, kept aside as "prefs.json.bad" (or the next free "prefs.json.badN"), and treated as empty;
/// entries that are not integers are ignored and the file as it was is kept the same way. A failed
/// write is reported and the values stay in memory.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string _folder;
    private bool _loaded;
    private bool _frozen;

    /// <summary>A preferences file is a few integers; anything larger is not one.</summary>
    private const int MaxFileBytes = 1 << 20;

    private const int MaxAsideFiles = 20;

    private static ReadOnlySpan<byte> Utf8ByteOrderMark => [0xEF, 0xBB, 0xBF];

    public PreferenceStore(string folder) => _folder = folder;

    public string FilePath => Path.Combine(_folder, FileName);

    public int GetInt(string key, int defaultValue = 0)
    {
        Load();
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        Load();
        _values[key] = value;
        Save();
    }

    public bool HasKey(string key)
    {
        Load();
        return _values.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        Load();
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        Load();
        _values.Clear();
        Save();
    }

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var path = FilePath;
        if (!File.Exists(path)) return;
        byte[] bytes;
        try
        {
            bytes = ReadBounded(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            SetAside(path, e.Message, keep: false);
            return;
        }
        var skipped = new List<string>();
        try
        {
            Parse(bytes, skipped);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or ArgumentException)
        {
            _values.Clear();
            SetAside(path, e.Message, keep: false);
            return;
        }
        // Entries that are not integers would vanish at the next save: the file as it was is kept.
        if (skipped.Count > 0) SetAside(path, "entries that are not integers: " + string.Join(", ", skipped), keep: true);
    }

    private void Parse(byte[] bytes, List<string> skipped)
    {
        ReadOnlyMemory<byte> content = bytes;
        if (content.Span.StartsWith(Utf8ByteOrderMark)) content = content[Utf8ByteOrderMark.Length..];
        // The parser checks names and strings only when they are read; a bad byte anywhere makes the whole file unreadable.
        if (!Utf8.IsValid(content.Span)) throw new InvalidDataException("the file is not valid UTF-8 text");
        using var doc = JsonDocument.Parse(content);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
        foreach (var property in doc.RootElement.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int v)) _values[property.Name] = v;
            else skipped.Add("'" + property.Name + "'");
        }
    }

    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var content = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            content.Write(buffer, 0, read);
            if (content.Length > MaxFileBytes) throw new InvalidDataException($"the file is larger than {MaxFileBytes} bytes");
        }
        return content.ToArray();
    }

    /// <summary>
    /// Reports the file and keeps it under a free ".bad" name: moved when nothing in it was usable, copied
    /// when its integers are in use. When it cannot be kept, later saves leave it alone.
    /// </summary>
    private void SetAside(string path, string why, bool keep)
    {
        var aside = FreeAsideName(path);
        try
        {
            if (aside is null) throw new IOException("no free name to keep it under");
            if (keep) File.Copy(path, aside, overwrite: false);
            else File.Move(path, aside, overwrite: false);
            Log.Warning(keep
                ? $"Preferences file {path} holds {why}; they are ignored and the file as it was is kept as {aside}."
                : $"Preferences file {path} is unreadable ({why}); it is kept as {aside} and the game starts with no stored preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _frozen = true;
            Log.Warning($"Preferences file {path} is unreadable or partly unreadable ({why}) and cannot be set aside ({e.Message}); "
                + "preferences changed in this run are not saved, so the file stays as it is.");
        }
    }

    private static string? FreeAsideName(string path)
    {
        for (int i = 1; i <= MaxAsideFiles; i++)
        {
            var name = i == 1 ? path + ".bad" : path + ".bad" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!File.Exists(name) && !Directory.Exists(name)) return name;
        }
        return null;
    }

    private void Save()
    {
        if (_frozen) return;
        var path = FilePath;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (key, value) in _values) writer.WriteNumber(key, value);
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not save preferences to {path}: {e.Message}");
        }
    }
}
