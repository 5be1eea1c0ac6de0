using InteractionSystem;
using Platform;
using Platform.UI;

namespace Game.Gameplay;

/// <summary>The actions of the key map an on-screen button can stand for.</summary>
public enum KeyMapAction
{
    MainButton,
    FlashlightSwitch,
    ReloadBattery,
    Machete,
    Treatment,
    Running,
    MeshRender,
}

/// <summary>
/// Gives an on-screen button the key code of one action of the level's key map when the level
/// starts, so the screen raises exactly the keys the keyboard would, whatever the map says.
/// </summary>
public sealed class TouchKeyBinding : Behaviour
{
    public KeyMapAction action;

    protected override void Start()
    {
        var keys = InputManager.instance;
        var button = GetComponent<TouchButton>();
        if (keys is null || button is null) return;
        button.Key = KeyOf(keys, action);
    }

    public static KeyCode KeyOf(InputManager keys, KeyMapAction action) => action switch
    {
        KeyMapAction.MainButton => keys.mainButton,
        KeyMapAction.FlashlightSwitch => keys.flashlightSwitch,
        KeyMapAction.ReloadBattery => keys.reloadBattery,
        KeyMapAction.Machete => keys.machete,
        KeyMapAction.Treatment => keys.treatment,
        KeyMapAction.Running => keys.running,
        _ => keys.meshRender,
    };
}
