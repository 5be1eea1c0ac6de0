namespace Platform;

/// <summary>Static cursor state of the current world (lock mode and visibility), applied by the desktop backend.</summary>
public static class Cursor
{
    public static CursorLockMode LockState
    {
        get => World.Current.Input.CursorLockState;
        set => World.Current.Input.CursorLockState = value;
    }

    public static bool Visible
    {
        get => World.Current.Input.CursorVisible;
        set => World.Current.Input.CursorVisible = value;
    }
}
