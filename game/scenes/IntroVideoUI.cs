using System.Numerics;
using Game.Shell;
using Platform;
using Platform.Services;
using Platform.UI;

namespace Game.Scenes;

/// <summary>What the level needs of its intro: the object to show (the intro panel) and the video player's object.</summary>
public sealed record IntroObjects(GameObject intro, GameObject videoplayer, videintro Intro, VideoPlayer Player);

/// <summary>Builds the level's intro video on a canvas above all others, hidden until the level shows it.</summary>
public static class IntroVideoUI
{
    /// <summary>The shipped intro clip, under the content folder.</summary>
    public static readonly VideoClip Clip = new("video/intro.mp4", 4.0);

    /// <summary>Above every other canvas of the game: the intro covers every panel until it ends.</summary>
    public const int SortingOrder = 1000;

    /// <summary>
    /// Builds the intro as a screen canvas of its own, drawn over every other canvas: a black
    /// full-screen panel carrying <see cref="videintro"/>, the picture surface with its
    /// <see cref="VideoPlayer"/>, and a caption. Both returned objects start hidden; activating them
    /// (as the level's first start does) plays the clip, and its end hides them again. Panels added
    /// later to other canvases (the pause menu, the first hint) stay beneath it.
    /// </summary>
    public static IntroObjects Add(VideoClip? clip = null)
    {
        var root = new GameObject("Intro");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = SceneUI.Reference;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortingOrder = SortingOrder;
        var panel = canvas.RectTransform;
        var backdrop = UIElement.Create("Intro Backdrop", panel);
        backdrop.Stretch();
        backdrop.GameObject.AddComponent<Image>().Color = Color.Black;

        var surface = UIElement.Create("Intro Video", panel);
        surface.Stretch();
        var picture = surface.GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        var player = surface.GameObject.AddComponent<VideoPlayer>();
        player.Clip = clip ?? Clip;
        player.TargetImage = picture;

        var caption = SceneUI.AddLabel(panel, "Intro Caption", "Chapter 1", 28f, new Vector2(0f, -300f), new Vector2(600f, 50f), new Color(0.6f, 0.6f, 0.6f));

        var intro = root.AddComponent<videintro>();
        intro.vid = player;
        intro.rawimage = surface.GameObject;
        intro.firstpanel = caption.GameObject;

        // The player plays when its object becomes active, so both wait hidden for the level.
        surface.GameObject.SetActive(false);
        root.SetActive(false);
        return new IntroObjects(root, surface.GameObject, intro, player);
    }
}
