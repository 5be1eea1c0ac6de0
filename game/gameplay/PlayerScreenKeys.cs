using Platform;

namespace Game.Gameplay;

/// <summary>
/// The level's window keys: Escape pauses and resumes through the player's own buttons, and the
/// pointer is captured for looking around only while the touch controls are up (not while paused,
/// dead or watching the intro). Tab lets the pointer go to use the on-screen controls with the mouse.
/// </summary>
public sealed class PlayerScreenKeys : Behaviour
{
    public PlayerController? player;
    public GameObject? controlspane;
    public GameObject? pausepanel;
    public GameObject? intro;
    public KeyCode pauseKey = KeyCode.Escape;
    public KeyCode pointerKey = KeyCode.Tab;
    public bool pointerFree;

    protected override void Update()
    {
        bool alive = player && player!.GameObject.ActiveInHierarchy;
        if (alive && Input.GetKeyDown(pauseKey))
        {
            if (pausepanel is not null && pausepanel.ActiveSelf) player!.resume();
            else player!.pausee();
        }
        if (Input.GetKeyDown(pointerKey)) pointerFree = !pointerFree;
        bool playing = alive && controlspane is not null && controlspane.ActiveInHierarchy && !(intro is not null && intro.ActiveInHierarchy);
        Cursor.LockState = playing && !pointerFree ? CursorLockMode.Locked : CursorLockMode.None;
    }

    protected override void OnDisable() => Cursor.LockState = CursorLockMode.None;
}
