using System.Numerics;
using Platform;

namespace Game.Scenes;

/// <summary>Stands for a scene that is not built yet: a line of text and a way back to the menu.</summary>
public static class PlaceholderScene
{
    public static void Build(string message)
    {
        SceneUI.AddCamera(new Color(0.02f, 0.02f, 0.03f));
        var canvas = SceneUI.AddCanvas("Placeholder Canvas");
        SceneUI.AddLabel(canvas, "Message", message, 36f, new Vector2(0f, 60f), new Vector2(1000f, 80f), new Color(0.9f, 0.9f, 0.9f));
        var back = SceneUI.AddButton(canvas, "Menu", new Vector2(0f, -80f));
        back.OnClick.AddListener(() => SceneManager.LoadScene(GameScenes.Menu));
    }
}
