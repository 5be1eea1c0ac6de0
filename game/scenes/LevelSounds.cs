using System.Collections.Generic;
using InteractionSystem;
using Platform;
using Platform.Audio;

namespace Game.Scenes;

/// <summary>The level's sounds: names the sound manager plays, and the clips of game/content/Sounds behind them.</summary>
public static class LevelSounds
{
    public const string DoorOpen = "Door Open";
    public const string DoorClose = "Door Close";
    public const string DoorLocked = "Door Locked";
    public const string DoorSpecialOpen = "Door Special Open";
    public const string DoorSpecialClose = "Door Special Close";
    public const string KeyPickUp = "Key Pick Up";
    public const string NoteShow = "Note Show";
    public const string NoteClose = "Note Close";
    public const string SwitchClick = "Switch Click";
    public const string Screamer = "Screamer";
    public const string KnifeSwing = "Knife Swing";

    /// <summary>Surfaces in the footstep database's order, with their step files.</summary>
    public static readonly string[] Surfaces = { "Wood", "Concrete", "Tile", "Metal", "Grass", "Gravel" };

    private static readonly (string Name, string File, float Volume)[] s_named =
    {
        (DoorOpen, "door_open", 0.8f),
        (DoorClose, "door_close", 0.8f),
        (DoorLocked, "door_locked", 0.8f),
        (DoorSpecialOpen, "door_special_open", 0.9f),
        (DoorSpecialClose, "door_special_close", 0.9f),
        (KeyPickUp, "key_pickup", 0.75f),
        (NoteShow, "note_show", 0.75f),
        (NoteClose, "note_close", 0.75f),
        (SwitchClick, "switch_click", 0.75f),
        (Screamer, "screamer", 1f),
        (KnifeSwing, "knife_swing", 0.8f),
    };


    /// <summary>A packaged clip by file name (null, and logged, when it is missing).</summary>
    public static AudioClip? Clip(string file)
    {
        var clip = Resources.Load<AudioClip>("Sounds/" + file);
        if (clip is null) Log.Warning("Sound file 'Sounds/" + file + "' is missing; that sound stays silent.");
        return clip;
    }

    /// <summary>The level's own named sounds, clips loaded.</summary>
    public static List<Sound> Create()
    {
        var sounds = new List<Sound>();
        foreach (var (name, file, volume) in s_named) sounds.Add(new Sound { name = name, clip = Clip(file), volume = volume });
        return sounds;
    }


    /// <summary>The four step clips of a surface ("Wood" reads step_wood_1..4).</summary>
    public static AudioClip[] Steps(string surface)
    {
        var clips = new List<AudioClip>();
        for (int i = 1; i <= 4; i++)
        {
            if (Clip("step_" + surface.ToLowerInvariant() + "_" + i) is { } clip) clips.Add(clip);
        }
        return clips.ToArray();
    }
}
