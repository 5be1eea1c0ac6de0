using System;
using System.Collections.Generic;

namespace Platform;

/// <summary>
/// The on-screen touch-control layer: its buttons and sticks raise the same keys, mouse buttons and
/// axes as a keyboard and mouse would. Held keys combine with the device's; a non-zero touch axis
/// replaces the device's value of that axis.
/// </summary>
public sealed class TouchControls
{
    internal readonly bool[] _held = new bool[InputDevice.KeySlots];
    internal readonly bool[] _pressLatch = new bool[InputDevice.KeySlots];
    internal readonly bool[] _releaseLatch = new bool[InputDevice.KeySlots];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);

    /// <summary>
    /// Shown and pressable only when true (phones always have it; the desktop shows it only while
    /// the pointer is free).
    /// </summary>
    public bool Visible { get; set; } = true;

    public void SetKey(KeyCode key, bool down)
    {
        int i = (int)key;
        if (i <= 0 || i >= InputDevice.KeySlots || _held[i] == down) return;
        _held[i] = down;
        if (down) _pressLatch[i] = true;
        else _releaseLatch[i] = true;
    }

    public void SetMouseButton(int button, bool down) => SetKey(KeyCode.Mouse0 + button, down);

    /// <summary>Sets a stick axis ("Horizontal", "Vertical", "Mouse X", "Mouse Y"), -1..1 for sticks.</summary>
    public void SetAxis(string axis, float value) => _axes[axis] = value;

    public float GetAxis(string axis) => _axes.TryGetValue(axis, out var v) ? v : 0f;

    /// <summary>Releases everything (a panel with the controls was hidden).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < _held.Length; i++) SetKey((KeyCode)i, false);
        _axes.Clear();
    }
}
