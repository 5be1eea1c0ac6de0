using System.Numerics;
using Game.Shell;
using Platform;
using Platform.Services;
using Platform.UI;

namespace Game.Scenes;

/// <summary>What the level needs of its intro: the object to show (the intro panel) and the video player's object.</summary>
public sealed record IntroObjects(GameObject intro, GameObject videoplayer, videintro Intro, VideoPlayer Player);

/// <summary>Builds the level's intro video over a canvas, hidden until the level shows it.</summary>
public static class IntroVideoUI
{
    /// <summary>The shipped intro clip, under the content folder.</summary>
    public static readonly VideoClip Clip = new("video/intro.mp4", 4.0);

    /// <summary>
    /// Adds the intro as the canvas's last (topmost) child: a black full-screen panel carrying
    /// <see cref="videintro"/>, the picture surface with its <see cref="VideoPlayer"/>, and a caption.
    /// Both returned objects start hidden; activating them (as the level's first start does) plays
    /// the clip, and its end hides them again.
    /// </summary>
    public static IntroObjects Add(RectTransform canvas, VideoClip? clip = null)
    {
        var panel = UIElement.Create("Intro", canvas);
        panel.Stretch();
        var backdrop = panel.GameObject.AddComponent<Image>();
        backdrop.Color = Color.Black;

        var surface = UIElement.Create("Intro Video", panel);
        surface.Stretch();
        var picture = surface.GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        var player = surface.GameObject.AddComponent<VideoPlayer>();
        player.Clip = clip ?? Clip;
        player.TargetImage = picture;

        var caption = SceneUI.AddLabel(panel, "Intro Caption", "Chapter 1", 28f, new Vector2(0f, -300f), new Vector2(600f, 50f), new Color(0.6f, 0.6f, 0.6f));

        var intro = panel.GameObject.AddComponent<videintro>();
        intro.vid = player;
        intro.rawimage = surface.GameObject;
        intro.firstpanel = caption.GameObject;

        // The player plays when its object becomes active, so both wait hidden for the level.
        surface.GameObject.SetActive(false);
        panel.GameObject.SetActive(false);
        return new IntroObjects(panel.GameObject, surface.GameObject, intro, player);
    }
}
