/*
 * Shows the puzzle scene in a window and checks it from both ends: the grid's own state, and the
 * colours of captured pixels at the cells that state names. The walker is moved by key events sent
 * through the xdotool program, so the path from window system to input to grid is covered too.
 */
using System;
using System.Numerics;
using Game.Scenes;
using Game.Shell;
using Platform;
using Platform.Desktop;
using Platform.Rendering;
using Platform.Tilemaps;
using Velmora.Sample.Interaction2D;
using WindowTesting;
using Xunit;

namespace Game.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class PuzzleWindowTests : WindowTest
{
    public PuzzleWindowTests(WindowFixture window) : base(window)
    {
    }

    /// <summary>
    /// Goes from cell to world centre to screen point through the main camera, so the capture must
    /// come from the view that camera has now.
    /// </summary>
    private static Color CellColour(Texture2D shot, MapGrid grid, Vector3Int cell)
    {
        var map = grid.m_Blocked!;
        var screen = Camera.Main!.WorldToScreenPoint(map.GetCellCenterWorld(cell));
        return Pixels.At(shot, (int)screen.X, (int)screen.Y);
    }

    /// <summary>
    /// Allows less than 0.04 per channel, about 10 steps of 255, and ignores alpha.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) < 0.04f && MathF.Abs(a.G - b.G) < 0.04f && MathF.Abs(a.B - b.B) < 0.04f;

    [Fact]
    public void ThePuzzleShowsItsTilesAndTheRealKeyboardWalksTheWalker()
    {
        InWindow((world, host) =>
        {
            GameScenes.Register(world);
            world.Scenes.Load(SceneNames.Puzzle);
            Frames(host, 3);
            var grid = EngineObject.FindObjectOfType<MapGrid>()!;
            // Kept from before the key press, as both the expected new cell and the vacated one
            // are worked out from it.
            var start = grid.m_Character!.CurrPos;
            var walker = ((Tile)grid.m_Character.m_Character!).Color;
            var wall = ((Tile)grid.m_Blocked!.GetTile(Vector3Int.Zero)!).Color;
            var shot = host.Capture();
            Assert.True(Near(walker, CellColour(shot, grid, start)), $"the walker's cell should show its colour {walker}, found {CellColour(shot, grid, start)}");
            Assert.True(Near(wall, CellColour(shot, grid, Vector3Int.Zero)), "the corner should show a wall");

            // Key events go to the focused window; `--sync` waits until the focus has really
            // changed.
            XdoTool("search --name \"" + WindowFixture.Title + "\" windowfocus --sync");
            XdoTool("keydown s");
            // The event arrives from outside the process at some later frame, so the test waits
            // for the input state instead of counting frames.
            FramesUntil(host, () => world.Input.GetKey(KeyCode.S), "the S key down in the window");
            Frames(host, 3);
            XdoTool("keyup s");
            FramesUntil(host, () => !world.Input.GetKey(KeyCode.S), "the S key up in the window");
            Frames(host, 3);
            // The key was down over several frames, yet the walker must have moved exactly one
            // cell.
            Assert.Equal(start + Vector3Int.Down, grid.m_Character.CurrPos);
            shot = host.Capture();
            Assert.True(Near(walker, CellColour(shot, grid, start + Vector3Int.Down)), "the walker should be drawn in its new cell");
            Assert.False(Near(walker, CellColour(shot, grid, start)), "the walker's old cell should be floor again");
        });
    }
}
