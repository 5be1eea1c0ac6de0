namespace Platform;

/// <summary>
/// A device backend (the desktop window) that writes raw key, mouse and text state into the
/// <see cref="InputDevice"/> at each frame's input snapshot. Tests write the device directly instead.
/// </summary>
public interface IInputSource
{
    void Poll(InputDevice device);
}
