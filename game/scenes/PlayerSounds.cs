/*
 * Maps name constants to loaded audio clips with a volume each, as one Sound array. Callers refer
 * to a sound through its constant, the same string that the array entry carries, so a rename stays
 * in one place.
 */
using InteractionSystem;
using Platform;
using Platform.Audio;

namespace Game.Scenes;

/// <summary>The player's named sounds and their clips (the level's generated sounds under "Sounds/"), for the level's sound manager.</summary>
public static class PlayerSounds
{
    public const string TakeOut = "Take Out";
    public const string MacheteSwing = "Machete Swing";
    public const string MacheteDraw = "Machete Draw";
    public const string PickUp = "Pick Up";
    public const string KitPickUp = "Kit Pick Up";
    public const string FirstAid = "First Aid";
    public const string FlashlightClick = "Flashlight Click";
    public const string BatteryChange = "Battery Change";

    /// <summary>
    /// Each call loads the clips and returns a new array. TakeOut and PickUp share one clip and
    /// differ in volume: 0.5 against the default 0.75.
    /// </summary>
    public static Sound[] Create() => new[]
    {
        Sound(TakeOut, "Sounds/item_pickup", 0.5f),
        Sound(MacheteSwing, "Sounds/machete_swing"),
        Sound(MacheteDraw, "Sounds/machete_draw"),
        Sound(PickUp, "Sounds/item_pickup"),
        Sound(KitPickUp, "Sounds/kit_pickup"),
        Sound(FirstAid, "Sounds/treatment"),
        Sound(FlashlightClick, "Sounds/flashlight_click", 0.9f),
        Sound(BatteryChange, "Sounds/battery_insert"),
    };

    private static Sound Sound(string name, string clip, float volume = 0.75f)
        => new() { name = name, clip = Resources.Load<AudioClip>(clip), volume = volume };
}
