/*
 * Forwards static input queries to the InputSystem of the current world, which answers from the
 * state its BeginFrame fixed for the frame.
 */
using System.Numerics;

namespace Platform;

/// <summary>Static view of the current world's <see cref="InputSystem"/>: keys, axes, mouse buttons, pointer, scroll, typed text.</summary>
public static class Input
{
    /// <summary>
    /// Looked up on every access, not cached, so a change of World.Current takes effect at the next
    /// query.
    /// </summary>
    private static InputSystem I => World.Current.Input;

    public static bool GetKey(KeyCode key) => I.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => I.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => I.GetKeyUp(key);

    public static bool GetMouseButton(int button) => I.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => I.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => I.GetMouseButtonUp(button);

    /// <summary>
    /// A nonzero touch axis wins over keys and mouse; an unknown name gives 0.
    /// </summary>
    public static float GetAxis(string name) => I.GetAxis(name);

    public static float GetAxisRaw(string name) => I.GetAxisRaw(name);

    /// <summary>
    /// Stays readable while input is withheld.
    /// </summary>
    public static Vector2 MousePosition => I.MousePosition;

    public static Vector2 MouseScrollDelta => I.MouseScrollDelta;

    public static string InputString => I.InputString;

    public static bool AnyKey => I.AnyKey;

    public static bool AnyKeyDown => I.AnyKeyDown;
}
