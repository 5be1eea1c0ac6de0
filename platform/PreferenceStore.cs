using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Platform;

/// <summary>
/// Stored integer preferences of one world: a JSON object of integers in "prefs.json" in the user data
/// folder, read on first use and rewritten atomically (temporary file, then a move) after each change.
/// A file that cannot be read or parsed is reported in the log, kept aside as "prefs.json.bad", and
/// treated as empty; a failed write is reported and the values stay in memory.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string _folder;
    private bool _loaded;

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
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int v)) _values[property.Name] = v;
                else Log.Warning($"Preference '{property.Name}' in {path} is not an integer; ignored.");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            Log.Warning($"Preferences file {path} is unreadable ({e.Message}); starting with no stored preferences.");
            try
            {
                File.Move(path, path + ".bad", overwrite: true);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                // Leaving it in place is fine: the next save replaces it.
            }
        }
    }

    private void Save()
    {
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
