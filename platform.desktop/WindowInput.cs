using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>
/// The window's keyboard and mouse, written into the input model at each frame's snapshot. Look motion
/// comes only from a captured pointer, and not in the frames right after a capture, a release or a
/// change of focus (the window library warps the pointer then, which is no move of the player's).
/// A free pointer only points; the on-screen touch controls show (and take hits) only while it is free.
/// </summary>
internal sealed class WindowInput : IInputSource
{
    // The frame of a capture change and the next ones: the warp shows up in the window's delta a frame late.
    private const int SettleFrames = 3;

    private readonly World _world;
    private readonly HashSet<KeyboardKey> _pressed = new();
    private bool _cursorLocked;
    private bool _focused;
    private int _settle = SettleFrames;
    // Window-wide: a host that goes with the pointer captured hands the settling on to the next one.
    private static int s_centreFrames;

    public WindowInput(World world) => _world = world;

    /// <summary>Gives the pointer back as the window had it (the host goes; the window may serve another).</summary>
    public void Release()
    {
        if (_cursorLocked)
        {
            Raylib.EnableCursor();
            HoldAtCentre();
        }
        _cursorLocked = false;
        if (Raylib.IsCursorHidden()) Raylib.ShowCursor();
    }

    private static void HoldAtCentre()
    {
        s_centreFrames = SettleFrames;
    }

    public void Poll(InputDevice device)
    {
        // The press queue keeps taps shorter than a frame, which the held state misses.
        _pressed.Clear();
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed()) _pressed.Add(key);
        foreach (var (window, model) in KeyMap.Keys)
        {
            bool down = Raylib.IsKeyDown(window);
            if (!down && _pressed.Contains(window)) device.SetKey(model, true);
            device.SetKey(model, down);
        }
        for (int button = 0; button < 3; button++)
        {
            var b = (MouseButton)button;
            bool down = Raylib.IsMouseButtonDown(b);
            bool pressed = MouseButtonTaps.TakePress(button) || Raylib.IsMouseButtonPressed(b);
            // Pressed and released again since the last frame: a press, then the release below.
            if (!down && pressed)
            {
                device.SetMouseButton(button, false);
                device.SetMouseButton(button, true);
            }
            device.SetMouseButton(button, down);
        }

        bool wantLock = _world.Input.CursorLockState == CursorLockMode.Locked;
        if (wantLock != _cursorLocked)
        {
            _cursorLocked = wantLock;
            _settle = SettleFrames;
            if (wantLock) Raylib.DisableCursor();
            else Raylib.EnableCursor();
            if (!wantLock) HoldAtCentre();
            // Keyboard and mouse play needs no on-screen controls; a free pointer may use them.
            var touch = _world.Input.Touch;
            touch.Visible = !wantLock;
            if (wantLock) touch.ReleaseAll();
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            _settle = SettleFrames;
        }
        if (!wantLock)
        {
            if (_world.Input.CursorVisible && Raylib.IsCursorHidden()) Raylib.ShowCursor();
            else if (!_world.Input.CursorVisible && !Raylib.IsCursorHidden()) Raylib.HideCursor();
        }

        // Releasing warps the pointer, and the window library's idea of where it is can trail the
        // warps (their events come late): the UI would point where the pointer is not. It is held
        // at the centre for the frames the warps take.
        if (!_cursorLocked && s_centreFrames > 0)
        {
            s_centreFrames--;
            Raylib.SetMousePosition(Raylib.GetScreenWidth() / 2, Raylib.GetScreenHeight() / 2);
        }

        var delta = Raylib.GetMouseDelta();
        if (_cursorLocked)
        {
            if (_settle == 0) device.AddMouseDelta(new Vector2(delta.X, -delta.Y));
            // A captured pointer sits under the crosshair, not wherever it was let go last.
            device.SetPointer(new Vector2(Raylib.GetScreenWidth() * 0.5f, Raylib.GetScreenHeight() * 0.5f));
        }
        else
        {
            var mouse = Raylib.GetMousePosition();
            device.SetPointer(new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y));
        }
        if (_settle > 0) _settle--;

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) device.Scroll(wheel);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c != 127) device.TypeText(char.ConvertFromUtf32(c));
        }
    }
}
