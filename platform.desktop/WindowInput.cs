using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;

namespace Platform.Desktop;

/// <summary>The window's keyboard and mouse, written into the input model at each frame's snapshot.</summary>
internal sealed class WindowInput : IInputSource
{
    private readonly World _world;
    private readonly HashSet<KeyboardKey> _pressed = new();
    private bool _cursorLocked;

    public WindowInput(World world) => _world = world;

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
            if (!down && Raylib.IsMouseButtonPressed(b)) device.SetMouseButton(button, true);
            device.SetMouseButton(button, down);
        }

        bool wantLock = _world.Input.CursorLockState == CursorLockMode.Locked;
        if (wantLock != _cursorLocked)
        {
            _cursorLocked = wantLock;
            if (wantLock) Raylib.DisableCursor();
            else Raylib.EnableCursor();
        }
        if (!wantLock)
        {
            if (_world.Input.CursorVisible && Raylib.IsCursorHidden()) Raylib.ShowCursor();
            else if (!_world.Input.CursorVisible && !Raylib.IsCursorHidden()) Raylib.HideCursor();
        }

        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
        if (_cursorLocked)
        {
            var delta = Raylib.GetMouseDelta();
            device.AddMouseDelta(new Vector2(delta.X, -delta.Y));
        }
        else
        {
            device.MoveMouse(position);
        }
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) device.Scroll(wheel);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c >= 32 && c != 127) device.TypeText(char.ConvertFromUtf32(c));
        }
    }
}
