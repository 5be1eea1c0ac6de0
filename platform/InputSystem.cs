using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform;

/// <summary>
/// The input model of one world (<see cref="World.Input"/>; static view: <see cref="Input"/>). At each
/// frame's snapshot it polls the <see cref="Source"/>, merges the <see cref="Device"/> with the
/// <see cref="Touch"/> layer and fixes what is held, pressed and released for the whole frame. Axes:
/// "Horizontal" (A/D, arrows), "Vertical" (W/S, arrows) smoothed like a stick (sensitivity 3,
/// gravity 3, snap on reversal), "Mouse X" / "Mouse Y" (pointer delta x 0.1 per pixel),
/// "Mouse ScrollWheel" (0.1 per notch).
/// </summary>
public sealed class InputSystem
{
    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;
    private const float MouseSensitivity = 0.1f;

    private readonly bool[] _held = new bool[InputDevice.KeySlots];
    private readonly bool[] _down = new bool[InputDevice.KeySlots];
    private readonly bool[] _up = new bool[InputDevice.KeySlots];
    private readonly HashSet<string> _warnedAxes = new(StringComparer.Ordinal);
    private float _horizontal;
    private float _vertical;
    private Vector2 _mouseDelta;
    private bool _anyDown;
    private bool _anyHeld;
    private bool _withheld;
    private Vector2 _scroll;
    private string _typed = "";

    internal InputSystem()
    {
    }

    /// <summary>Raw state written by the backend or a test between frames.</summary>
    public InputDevice Device { get; } = new();

    /// <summary>The on-screen touch-control layer.</summary>
    public TouchControls Touch { get; } = new();

    /// <summary>The device backend polled at each snapshot; none when headless.</summary>
    public IInputSource? Source { get; set; }

    public Vector2 MousePosition { get; private set; }

    /// <summary>Wheel notches this frame.</summary>
    public Vector2 MouseScrollDelta
    {
        get => _withheld ? Vector2.Zero : _scroll;
        private set => _scroll = value;
    }

    /// <summary>Characters typed this frame.</summary>
    public string InputString
    {
        get => _withheld ? "" : _typed;
        private set => _typed = value;
    }

    public bool AnyKey => !_withheld && _anyHeld;

    public bool AnyKeyDown => !_withheld && _anyDown;

    /// <summary>
    /// A modal layer above the game (a service's dialog, a full-screen advert) took this frame's
    /// input: from now until the next snapshot every key, button, axis, wheel and typed text reads
    /// as untouched. The pointer's position stays readable.
    /// </summary>
    public void Withhold() => _withheld = true;

    /// <summary>True when this frame's input was taken by a modal layer.</summary>
    public bool IsWithheld => _withheld;

    public CursorLockMode CursorLockState { get; set; }

    public bool CursorVisible { get; set; } = true;

    internal void BeginFrame(float deltaTime)
    {
        try
        {
            Source?.Poll(Device);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        var device = Device;
        var touch = Touch;
        _withheld = false;
        _anyDown = false;
        _anyHeld = false;
        for (int i = 1; i < InputDevice.KeySlots; i++)
        {
            bool held = device._held[i] || touch._held[i];
            bool was = _held[i];
            bool pressed = device._pressLatch[i] || touch._pressLatch[i];
            bool released = device._releaseLatch[i] || touch._releaseLatch[i];
            _down[i] = (held && !was) || (pressed && !was) || (pressed && released);
            _up[i] = (!held && was) || (released && !held && pressed);
            _held[i] = held;
            device._pressLatch[i] = device._releaseLatch[i] = false;
            touch._pressLatch[i] = touch._releaseLatch[i] = false;
            if (held) _anyHeld = true;
            if (_down[i]) _anyDown = true;
        }
        MousePosition = device.MousePosition;
        _mouseDelta = device._mouseDelta;
        device._mouseDelta = Vector2.Zero;
        MouseScrollDelta = device._scroll;
        device._scroll = Vector2.Zero;
        InputString = device._typed.Length == 0 ? "" : device._typed.ToString();
        device._typed.Clear();

        _horizontal = Smooth(_horizontal, RawKeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow), deltaTime);
        _vertical = Smooth(_vertical, RawKeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow), deltaTime);
    }

    private float RawKeyAxis(KeyCode plus, KeyCode plusAlt, KeyCode minus, KeyCode minusAlt)
    {
        float v = 0f;
        if (_held[(int)plus] || _held[(int)plusAlt]) v += 1f;
        if (_held[(int)minus] || _held[(int)minusAlt]) v -= 1f;
        return v;
    }

    private static float Smooth(float current, float target, float dt)
    {
        if (target != 0f && current != 0f && MathF.Sign(target) != MathF.Sign(current)) current = 0f;
        float rate = target == 0f ? AxisGravity : AxisSensitivity;
        return Mathf.MoveTowards(current, target, rate * dt);
    }

    public bool GetKey(KeyCode key) => !_withheld && InRange(key) && _held[(int)key];

    public bool GetKeyDown(KeyCode key) => !_withheld && InRange(key) && _down[(int)key];

    public bool GetKeyUp(KeyCode key) => !_withheld && InRange(key) && _up[(int)key];

    public bool GetMouseButton(int button) => GetKey(KeyCode.Mouse0 + button);

    public bool GetMouseButtonDown(int button) => GetKeyDown(KeyCode.Mouse0 + button);

    public bool GetMouseButtonUp(int button) => GetKeyUp(KeyCode.Mouse0 + button);

    /// <summary>A named axis, smoothed for keys (see the type's summary).</summary>
    public float GetAxis(string name) => ReadAxis(name, smoothed: true);

    /// <summary>A named axis without smoothing: -1, 0 or 1 for keys.</summary>
    public float GetAxisRaw(string name) => ReadAxis(name, smoothed: false);

    private float ReadAxis(string name, bool smoothed)
    {
        if (_withheld) return 0f;
        float touch = Touch.GetAxis(name);
        switch (name)
        {
            case "Horizontal":
                return touch != 0f ? touch : smoothed ? _horizontal : RawKeyAxis(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow);
            case "Vertical":
                return touch != 0f ? touch : smoothed ? _vertical : RawKeyAxis(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow);
            case "Mouse X":
                return touch != 0f ? touch : _mouseDelta.X * MouseSensitivity;
            case "Mouse Y":
                return touch != 0f ? touch : _mouseDelta.Y * MouseSensitivity;
            case "Mouse ScrollWheel":
                return touch != 0f ? touch : MouseScrollDelta.Y * MouseSensitivity;
            default:
                if (_warnedAxes.Add(name)) Log.Error($"Input Axis {name} is not setup.");
                return 0f;
        }
    }

    private static bool InRange(KeyCode key) => (int)key > 0 && (int)key < InputDevice.KeySlots;
}
