namespace Platform.Audio;

/// <summary>Static view of the current world's <see cref="MicrophoneSystem"/>; a null or empty device name is the default device.</summary>
public static class Microphone
{
    private static MicrophoneSystem S => World.Current.GetFeature<MicrophoneSystem>();

    /// <summary>Device names, the default first.</summary>
    public static string[] Devices => S.Devices;

    /// <summary>Records into a new clip of <paramref name="lengthSec"/> seconds at <paramref name="frequency"/> Hz; null when it cannot.</summary>
    public static AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency) => S.Start(deviceName, loop, lengthSec, frequency);

    public static void End(string? deviceName) => S.End(deviceName);

    public static bool IsRecording(string? deviceName) => S.IsRecording(deviceName);

    /// <summary>The clip frame the next captured sample goes to (0 when not recording).</summary>
    public static int GetPosition(string? deviceName) => S.GetPosition(deviceName);
}
