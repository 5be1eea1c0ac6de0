using System.Collections.Generic;

namespace Platform.Audio;

/// <summary>
/// The capture devices of the machine, installed with
/// <c>world.GetFeature&lt;MicrophoneSystem&gt;().Backend = ...</c> (the desktop backend's capture; in
/// tests a <see cref="ScriptedMicrophone"/>). Called on the main thread.
/// </summary>
public interface IMicrophoneBackend
{
    /// <summary>Device names, the default device first.</summary>
    IReadOnlyList<string> Devices { get; }

    /// <summary>
    /// Starts capturing from <paramref name="device"/> at <paramref name="frequency"/> frames per second
    /// (converting when the device runs at another rate). Throws when the device cannot be opened.
    /// </summary>
    IMicrophoneCapture Open(string device, int frequency);
}
