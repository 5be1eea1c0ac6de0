using System;

namespace Platform.Audio;

/// <summary>
/// Sound as float samples in [-1, 1], interleaved by channel. Lengths and offsets count sample frames
/// (one value per channel). <see cref="SetData(ReadOnlySpan{float}, int)"/> and
/// <see cref="GetData(Span{float}, int)"/> wrap around the end of the clip, which is how a looping
/// microphone buffer is read. Main thread only.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    public AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), $"Clip '{name}': the length in samples must be above 0 (got {lengthSamples}).");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), $"Clip '{name}': 1 to 8 channels are supported (got {channels}).");
        if (frequency is < 1000 or > 384000) throw new ArgumentOutOfRangeException(nameof(frequency), $"Clip '{name}': the frequency must lie in 1000..384000 Hz (got {frequency}).");
        if ((long)lengthSamples * channels > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(lengthSamples), $"Clip '{name}' is too long.");
        Name = name ?? "";
        Samples = lengthSamples;
        Channels = channels;
        Frequency = frequency;
        _data = new float[lengthSamples * channels];
    }

    /// <summary>A silent clip of the given size (the stream flag is accepted and ignored: every clip is in memory).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
    {
        _ = stream;
        return new AudioClip(name, lengthSamples, channels, frequency);
    }

    /// <summary>A clip holding a copy of <paramref name="interleaved"/> (its length must be a whole number of frames).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        if (channels < 1 || interleaved.Length % channels != 0) throw new ArgumentException($"Clip '{name}': {interleaved.Length} values do not make whole frames of {channels} channels.", nameof(interleaved));
        var clip = new AudioClip(name, interleaved.Length / channels, channels, frequency);
        interleaved.CopyTo(clip._data);
        return clip;
    }

    public string Name { get; set; }

    /// <summary>Length in sample frames.</summary>
    public int Samples { get; }

    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)((double)Samples / Frequency);

    internal float[] Data => _data;

    /// <summary>Writes interleaved values from frame <paramref name="offsetSamples"/> on, wrapping to the start at the end.</summary>
    public bool SetData(ReadOnlySpan<float> data, int offsetSamples)
    {
        if (!CheckOffset(offsetSamples, "SetData")) return false;
        int at = offsetSamples * Channels;
        while (data.Length > 0)
        {
            int n = Math.Min(data.Length, _data.Length - at);
            data[..n].CopyTo(_data.AsSpan(at));
            data = data[n..];
            at = 0;
        }
        return true;
    }

    public bool SetData(float[] data, int offsetSamples) => SetData((ReadOnlySpan<float>)data, offsetSamples);

    /// <summary>Reads interleaved values from frame <paramref name="offsetSamples"/> on, wrapping to the start at the end.</summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        if (!CheckOffset(offsetSamples, "GetData")) return false;
        int at = offsetSamples * Channels;
        while (data.Length > 0)
        {
            int n = Math.Min(data.Length, _data.Length - at);
            _data.AsSpan(at, n).CopyTo(data);
            data = data[n..];
            at = 0;
        }
        return true;
    }

    public bool GetData(float[] data, int offsetSamples) => GetData((Span<float>)data, offsetSamples);

    private bool CheckOffset(int offsetSamples, string what)
    {
        if (offsetSamples >= 0 && offsetSamples < Samples) return true;
        Log.Error($"AudioClip.{what} on '{Name}': offset {offsetSamples} lies outside the clip's {Samples} samples.");
        return false;
    }

    public override string ToString() => $"{Name} ({Samples} samples, {Channels} ch, {Frequency} Hz)";
}
