using System.Numerics;
using Game.Shell;
using Platform;
using Platform.Audio;
using Platform.Rendering;
using Velmora.Model;
using Velmora.Model.Sample;
using Velmora.Runtime;
using Velmora.Sample;
using Velmora.Studio;
using Velmora.Util;

namespace Game.Scenes;

/// <summary>
/// The conversation scene: a small room, the character browser (log in to the studio, pick a
/// character), then the conversation with the chosen character: the player with the sample player
/// and free camera, the chat, session, emotion and transform canvases, and a controller made for the
/// choice that connects to the server of the settings (the user's own settings file may name
/// another, see the README). Going back ends the conversation and shows the browser again.
/// </summary>
public static class TalkScene
{
    /// <summary>Where the player stands and looks, and where the character stands (facing the player).</summary>
    public static readonly Vector3 PlayerPosition = new(0f, 1.55f, -2.3f);
    public static readonly Vector3 CharacterPosition = new(-0.45f, 0f, 0f);

    /// <summary>The scene loaded when the settings name none.</summary>
    public static readonly VelmoraSceneData DefaultScene = new() { fullName = "workspaces/demo/scenes/talk" };

    /// <summary>The character placed when the settings name none.</summary>
    public static VelmoraCharacterData DefaultCharacter() => new() { characterName = "Guide", brain = "workspaces/demo/characters/guide" };

    public static void Build()
    {
        var settings = RenderSettings.Current;
        settings.AmbientColor = new Color(0.38f, 0.36f, 0.34f);
        settings.Fog = false;
        Room();

        var game = VelmoraAI.Game;
        DefaultAvatar.Install();
        var player = Player();
        // The browser comes first: the player and its conversation appear once a character is chosen.
        player.GameObject.SetActive(false);
        Templates();
        new GameObject("Velmora Studio").AddComponent<RuntimeVelmoraStudio>();

        var props = new GameObject("Props");
        var statue = Statue(props.Transform);
        TalkUI.Build(player, game?.currentCharacter ?? DefaultCharacter(), statue);

        // The shell's advert timer: an interstitial 25 s in, then every 35 s.
        new GameObject("Advert Timer").AddComponent<talkamanager>();
    }

    /// <summary>
    /// The controller and the character the browser copies for a chosen character, kept inactive:
    /// the controller starts on its own, the character gets its avatar from the avatar loader.
    /// </summary>
    private static void Templates()
    {
        var settings = VelmoraAI.Instance;
        if (settings == null) return;
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var root = new GameObject("Velmora", templates.Transform);
        var controller = root.AddComponent<VelmoraController>();
        controller.m_AutoStart = true;
        controller.m_Capture = root.AddComponent<AudioCapture>();
        settings.m_ControllerPrefab = controller;
        settings.m_CharacterPrefab = Character(templates.Transform, DefaultCharacter(), CharacterPosition, withAvatar: false);
    }

    private static void Room()
    {
        Block("Floor", new Vector3(0f, -0.05f, 1f), new Vector3(8f, 0.1f, 8f), new Color(0.36f, 0.27f, 0.2f));
        Block("Back Wall", new Vector3(0f, 1.5f, 3f), new Vector3(8f, 3f, 0.1f), new Color(0.62f, 0.58f, 0.5f));
        Block("Left Wall", new Vector3(-3f, 1.5f, 0f), new Vector3(0.1f, 3f, 8f), new Color(0.55f, 0.52f, 0.46f));
        Block("Right Wall", new Vector3(3f, 1.5f, 0f), new Vector3(0.1f, 3f, 8f), new Color(0.55f, 0.52f, 0.46f));
        Block("Ceiling", new Vector3(0f, 3f, 0f), new Vector3(8f, 0.1f, 8f), new Color(0.7f, 0.7f, 0.68f));
        Block("Table", new Vector3(0.65f, 0.4f, 1.1f), new Vector3(0.9f, 0.8f, 0.6f), new Color(0.3f, 0.2f, 0.14f));

        var lamp = new GameObject("Ceiling Light");
        lamp.Transform.Position = new Vector3(0f, 2.7f, -0.6f);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 8f;
        light.Intensity = 1.1f;
        light.Color = new Color(1f, 0.95f, 0.85f);
    }

    private static GameObject Block(string name, Vector3 position, Vector3 size, Color color)
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        go.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(name) { Color = color };
        return go;
    }

    private static Transform Player()
    {
        var go = new GameObject("Player") { Tag = "Player" };
        go.Transform.Position = PlayerPosition;
        go.Transform.EulerAngles = new Vector3(6f, 0f, 0f);
        var camera = go.AddComponent<Camera>();
        camera.Tag = "MainCamera";
        camera.BackgroundColor = new Color(0.05f, 0.05f, 0.06f);
        camera.NearClipPlane = 0.05f;
        go.AddComponent<AudioListener>();
        return go.Transform;
    }

    /// <summary>
    /// A character of the service facing the player, with its speech, lip sync, body and head
    /// animation, and its avatar (the default one while the record has no model of its own) put on
    /// by the kit's avatar loader.
    /// </summary>
    public static VelmoraCharacter Character(Transform parent, VelmoraCharacterData data, Vector3 position, bool withAvatar = true)
    {
        var character = SampleCharacter.Create(data, parent);
        character.Transform.Position = position;
        character.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
        var voice = character.GetComponent<AudioSource>()!;
        voice.PlayOnAwake = false;
        // A template leaves its avatar to the choice: the avatar loader puts on the chosen one.
        if (withAvatar && !SampleCharacter.ShowAvatar(character)) Log.Error("The conversation scene has no avatar loader: " + character.Name + " stays invisible.");
        return character;
    }

    /// <summary>A copy of the default avatar, named "Armature" under <paramref name="parent"/>; none when the content lacks it.</summary>
    public static GameObject? Avatar(Transform parent)
    {
        var model = DefaultAvatar.Model;
        if (model == null) return null;
        var avatar = EngineObject.Instantiate(model.Root, parent);
        avatar.Name = "Armature";
        avatar.Transform.LocalPosition = Vector3.Zero;
        avatar.Transform.LocalRotation = Quaternion.Identity;
        return avatar;
    }

    /// <summary>The avatar's face: the skinned mesh that carries the viseme shapes.</summary>
    public static SkinnedMeshRenderer? Face(GameObject? avatar)
    {
        if (avatar == null) return null;
        foreach (var skin in avatar.GetComponentsInChildren<SkinnedMeshRenderer>(true))
        {
            for (int i = 0; i < skin.BlendShapeCount; i++)
            {
                if (skin.GetBlendShapeName(i) == "viseme_sil") return skin;
            }
        }
        return null;
    }

    /// <summary>The stone of the spell puzzle and the small avatar it turns into.</summary>
    private static (GameObject Stone, GameObject? Avatar, VelmoraLipAnimation? Lips) Statue(Transform parent)
    {
        var stone = Primitives.Create(PrimitiveType.Sphere, "Stone");
        stone.Transform.Position = new Vector3(0.65f, 0.92f, 1.1f);
        stone.Transform.LocalScale = new Vector3(0.3f, 0.25f, 0.3f);
        stone.GetComponent<MeshRenderer>()!.SharedMaterial = new Material("Stone") { Color = new Color(0.5f, 0.5f, 0.52f) };

        var holder = new GameObject("Statue", parent);
        holder.Transform.Position = new Vector3(0.65f, 0.8f, 1.1f);
        holder.Transform.EulerAngles = new Vector3(0f, 200f, 0f);
        holder.Transform.LocalScale = new Vector3(0.25f, 0.25f, 0.25f);
        var avatar = Avatar(holder.Transform);
        var lips = holder.AddComponent<VelmoraLipAnimation>();
        lips.m_Skin = Face(avatar);
        holder.SetActive(false);
        return (stone, holder, lips);
    }
}
