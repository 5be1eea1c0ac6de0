namespace Platform.Audio;

/// <summary>The integer PCM a reader of RIFF/WAVE files takes; anything else is refused with a reason.</summary>
public enum WavePcmSupport
{
    /// <summary>8- or 16-bit samples under a plain PCM format chunk (what the packaged sounds are).</summary>
    Basic,

    /// <summary>8-, 16-, 24- or 32-bit samples under a plain or an extensible format chunk (what synthesisers write).</summary>
    Wide,
}
