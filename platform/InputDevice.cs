using System.Numerics;
using System.Text;

namespace Platform;

/// <summary>
/// Raw keyboard and pointer state between two frames, written by the backend's <see cref="IInputSource"/>
/// or by tests. A press and release inside one frame still counts as pressed and released in the next
/// snapshot. Pointer coordinates are screen pixels with the origin at the bottom left, Y up.
/// </summary>
public sealed class InputDevice
{
    internal const int KeySlots = 512;

    internal readonly bool[] _held = new bool[KeySlots];
    internal readonly bool[] _pressLatch = new bool[KeySlots];
    internal readonly bool[] _releaseLatch = new bool[KeySlots];
    internal Vector2 _mouseDelta;
    internal Vector2 _scroll;
    internal readonly StringBuilder _typed = new();
    private bool _hasPosition;

    /// <summary>Pointer position in screen pixels (origin bottom left).</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Presses (true) or releases (false) a key or mouse button (Mouse0..Mouse6).</summary>
    public void SetKey(KeyCode key, bool down)
    {
        int i = (int)key;
        if (i <= 0 || i >= KeySlots) return;
        if (_held[i] == down) return;
        _held[i] = down;
        if (down) _pressLatch[i] = true;
        else _releaseLatch[i] = true;
    }

    public bool IsHeld(KeyCode key) => (int)key > 0 && (int)key < KeySlots && _held[(int)key];

    /// <summary>Presses or releases mouse button 0 (left), 1 (right) or 2 (middle).</summary>
    public void SetMouseButton(int button, bool down) => SetKey(KeyCode.Mouse0 + button, down);

    /// <summary>Moves the pointer; the move counts towards this frame's mouse delta.</summary>
    public void MoveMouse(Vector2 position)
    {
        if (_hasPosition) _mouseDelta += position - MousePosition;
        MousePosition = position;
        _hasPosition = true;
    }

    /// <summary>
    /// Puts the pointer at a position without any look motion: a free desktop pointer points at
    /// the UI, only a captured one turns the view.
    /// </summary>
    public void SetPointer(Vector2 position)
    {
        MousePosition = position;
        _hasPosition = true;
    }

    /// <summary>Adds relative motion without moving the pointer (a locked cursor).</summary>
    public void AddMouseDelta(Vector2 delta) => _mouseDelta += delta;

    /// <summary>Adds wheel notches (Y positive away from the user).</summary>
    public void Scroll(Vector2 notches) => _scroll += notches;

    /// <summary>Text typed since the last frame (characters, not keys).</summary>
    public void TypeText(string text) => _typed.Append(text);
}
