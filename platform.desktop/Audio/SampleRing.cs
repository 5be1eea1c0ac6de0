using System;
using System.Threading;

namespace Platform.Desktop.Audio;

/// <summary>
/// A single-producer, single-consumer queue of interleaved samples: the main thread writes mixed
/// frames, the sound device's thread reads them. Neither side blocks or allocates.
/// </summary>
internal sealed class SampleRing
{
    private readonly float[] _data;
    private long _written;
    private long _read;

    public SampleRing(int capacitySamples) => _data = new float[capacitySamples];

    public int Capacity => _data.Length;

    /// <summary>Samples queued and not yet read.</summary>
    public int Count => (int)(Volatile.Read(ref _written) - Volatile.Read(ref _read));

    /// <summary>Samples ever read by the device.</summary>
    public long TotalRead => Volatile.Read(ref _read);

    /// <summary>Writes as much of <paramref name="samples"/> as fits; returns how many.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        long w = _written;
        int room = _data.Length - (int)(w - Volatile.Read(ref _read));
        int n = Math.Min(room, samples.Length);
        for (int i = 0; i < n; i++) _data[(w + i) % _data.Length] = samples[i];
        Volatile.Write(ref _written, w + n);
        return n;
    }

    /// <summary>Fills <paramref name="into"/> with queued samples, then silence; returns how many were queued.</summary>
    public int Read(Span<float> into)
    {
        long r = _read;
        int available = (int)(Volatile.Read(ref _written) - r);
        int n = Math.Min(available, into.Length);
        for (int i = 0; i < n; i++) into[i] = _data[(r + i) % _data.Length];
        into[n..].Clear();
        Volatile.Write(ref _read, r + n);
        return n;
    }
}
