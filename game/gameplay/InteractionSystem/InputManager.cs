using Platform;

namespace InteractionSystem;

/// <summary>
/// The level's key map: every gameplay component reads its keys here. The on-screen touch controls
/// raise the same key codes, so a key set here works from the keyboard and the screen alike.
/// </summary>
public class InputManager : Behaviour
{
    public static InputManager? instance;

    /// <summary>Use the object in front of the player.</summary>
    public KeyCode mainButton = KeyCode.E;
    /// <summary>Raise or lower the flashlight.</summary>
    public KeyCode flashlightSwitch = KeyCode.F;
    /// <summary>Hold to change the flashlight's battery.</summary>
    public KeyCode reloadBattery = KeyCode.R;
    /// <summary>Draw or put away the machete.</summary>
    public KeyCode machete = KeyCode.Q;
    /// <summary>Hold to apply a first-aid kit.</summary>
    public KeyCode treatment = KeyCode.H;
    /// <summary>Hold to run.</summary>
    public KeyCode running = KeyCode.LeftShift;
    /// <summary>Show or hide the meshes of the trigger volumes.</summary>
    public KeyCode meshRender = KeyCode.M;

    protected override void Awake()
    {
        if (instance) Destroy(GameObject);
        else instance = this;
    }
}
