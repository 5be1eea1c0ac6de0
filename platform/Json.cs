using System;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform;

/// <summary>
/// The JSON reader that fills a plain record: public fields and properties by their exact names;
/// members the record does not declare are ignored; a missing member keeps its default; numbers
/// may be written as strings; a leading byte order mark is allowed. Invalid JSON is a clear error,
/// never a crash.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        WriteIndented = true,
    };

    public static bool TryFromJson<T>(string json, out T value, out string? error)
    {
        try
        {
            // Text decoded from UTF-8 bytes as they came (a web body) still carries the file's byte order mark.
            ReadOnlySpan<char> text = json ?? "";
            if (text.StartsWith('\uFEFF')) text = text[1..];
            var result = JsonSerializer.Deserialize<T>(text, s_options);
            if (result is null)
            {
                value = default!;
                error = "the document is null";
                return false;
            }
            value = result;
            error = null;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            value = default!;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Fills a new <typeparamref name="T"/>; throws <see cref="FormatException"/> on invalid JSON.</summary>
    public static T FromJson<T>(string json)
    {
        if (TryFromJson<T>(json, out var value, out var error)) return value;
        throw new FormatException($"Invalid JSON for {typeof(T).Name}: {error}");
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, s_options);
}
