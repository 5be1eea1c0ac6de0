namespace Platform.Audio;

/// <summary>Where the samples of a RIFF/WAVE file lie and how they are laid out, as found by <see cref="WaveFile.TryReadLayout"/>.</summary>
public readonly struct WaveLayout
{
    public WaveLayout(int channels, int sampleRate, int bitDepth, int dataOffset, int dataSize)
    {
        Channels = channels;
        SampleRate = sampleRate;
        BitDepth = bitDepth;
        DataOffset = dataOffset;
        DataSize = dataSize;
    }

    public int Channels { get; }

    public int SampleRate { get; }

    /// <summary>Bits of one sample of one channel.</summary>
    public int BitDepth { get; }

    /// <summary>Where the first sample starts in the file.</summary>
    public int DataOffset { get; }

    /// <summary>Bytes of whole sample frames from <see cref="DataOffset"/> on.</summary>
    public int DataSize { get; }

    public int FrameBytes => Channels * (BitDepth / 8);

    public int Frames => DataSize / FrameBytes;
}
