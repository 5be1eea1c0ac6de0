using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>The main menu: "PLay" opens the level, "Talk" the conversation scene.</summary>
public static class MenuScene
{
    public static void Build()
    {
        SceneUI.AddCamera(new Color(0.04f, 0.03f, 0.03f));
        var canvas = SceneUI.AddCanvas("Menu Canvas");
        SceneUI.AddLabel(canvas, "Title", "GAME", 72f, new Vector2(0f, 200f), new Vector2(800f, 110f), new Color(0.85f, 0.1f, 0.1f));
        var play = SceneUI.AddButton(canvas, "PLay", new Vector2(0f, 20f));
        play.OnClick.AddListener(() => SceneManager.LoadScene(GameScenes.Level1));
        var talk = SceneUI.AddButton(canvas, "Talk", new Vector2(0f, -90f));
        talk.OnClick.AddListener(() => SceneManager.LoadScene(GameScenes.Talk));
    }
}
