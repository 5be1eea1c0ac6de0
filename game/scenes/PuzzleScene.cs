using System.Numerics;
using Game.Shell;
using Platform;
using Platform.Rendering;
using Velmora.Sample.Interaction2D;

namespace Game.Scenes;

/// <summary>
/// The grid puzzle sample: walk with W, A, S, D or the arrows, push the stone onto the gold item to
/// free the prince, and set the cart rolling on the rails.
/// </summary>
public static class PuzzleScene
{
    public static readonly string[] Layout =
    {
        "############",
        "#..........#",
        "#.@..S...I.#",
        "#..........#",
        "#.====.....#",
        "#.=..=.....#",
        "#.K..=.....#",
        "#.====.....#",
        "############",
    };

    public static void Build()
    {
        var settings = RenderSettings.Current;
        settings.AmbientColor = Color.White;
        settings.Fog = false;

        var grid = new GridLayout().Build(Layout);
        var size = grid.m_SizeDelta;
        var camera = SceneUI.AddCamera(new Color(0.08f, 0.09f, 0.1f));
        camera.Transform.Position = new Vector3(size.X * 0.5f, size.Y * 0.5f - 0.6f, -13f);

        var canvas = SceneUI.AddCanvas("Puzzle Canvas");
        SceneUI.AddLabel(canvas, "Hint", "W A S D or the arrows: push the stone onto the gold to free the prince.", 24f,
            new Vector2(0f, 320f), new Vector2(1200f, 40f), new Color(0.9f, 0.9f, 0.9f));
        var back = SceneUI.AddButton(canvas, "Menu", new Vector2(-500f, -310f));
        back.RectTransform.SizeDelta = new Vector2(200f, 56f);
        back.OnClick.AddListener(() => SceneManager.LoadScene(SceneNames.Menu));
    }
}
