namespace Platform;

/// <summary>Whether the pointer is free, held at the window centre (relative motion only) or kept inside the window.</summary>
public enum CursorLockMode
{
    None = 0,
    Locked = 1,
    Confined = 2,
}
