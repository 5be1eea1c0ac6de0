/*
 * Opens the game's menu in the window and checks that its buttons are drawn as laid out, that a
 * real click starts the timed load of the right scene, and that a new start replaces the reminders
 * of the last one. Each test goes through OpenMenu, which redirects the user data, loads the menu
 * and dismisses the privacy dialog that would otherwise be in the way. FindButton then locates a
 * button by its label, and its screen rectangle tells where to click or which pixels to read. The
 * data folder belongs to one test case and is deleted in Dispose.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Game.Scenes;
using Game.Shell;
using Platform.Services;
using Platform.UI;
using Xunit;

namespace Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests : WindowTest, IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, each row of a theory included, so every
    /// case gets its own folder. Runs within one test share it.
    /// </summary>
    private readonly string _userData = Path.Combine(Path.GetTempPath(), "menu-window-tests", Guid.NewGuid().ToString("N"));

    public MenuWindowTests(WindowFixture window) : base(window)
    {
    }

    /// <summary>
    /// xUnit calls this after each case, failed or not. The folder may never have been made, and a
    /// file still in use is left behind rather than failing the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_userData)) Directory.Delete(_userData, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Objects without a button give null and are passed over before their label is read. The match
    /// is exact, including case, so "PLay" must be spelled as in the menu; if no button matches,
    /// First throws.
    /// </summary>
    private static Button FindButton(World world, string label)
        => world.Objects.Select(o => o.GetComponent<Button>()).First(b => b is not null && b.GetComponentInChildren<Text>()!.Text == label)!;

    // The menu keeps a launch counter and a notification schedule: a test's own folder, not the user's.
    private void OpenMenu(World world, DesktopHost host)
    {
        // Set before the scenes are registered and loaded, so that whatever the menu stores while
        // starting goes into the test's folder.
        world.UserDataPath = _userData;
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.Menu);
        Frames(host, 3);
        // The advertising service asks for consent first; the player answers it.
        ((SimulatedAdvertising)world.GetFeature<ServiceRegistry>().Advertising).DismissPrivacyDialog();
        Frames(host, 1);
    }

    [Fact]
    public void MenuShowsBothButtonsWithTheirTextsAtTheMeasuredWidth()
    {
        InWindow((world, host) =>
        {
            OpenMenu(world, host);
            var shot = host.Capture();
            foreach (var label in new[] { "PLay", "Talk" })
            {
                var button = FindButton(world, label);
                var rect = button.RectTransform.ScreenRect;
                var fill = button.GetComponent<Image>()!.Color;
                // The button's own colour shows near its left edge, where no text is.
                var edge = Pixels.At(shot, (int)rect.X + 6, (int)rect.Center.Y);
                Assert.True(Math.Abs(edge.R - fill.R) < 0.05f && Math.Abs(edge.G - fill.G) < 0.05f, $"button '{label}' should be filled with its colour, found {edge}");

                // Its text is drawn in light ink, centred, as wide as the font measures it.
                var text = button.GetComponentInChildren<Text>()!;
                // Only pixels brighter than 0.6 count as ink, which leaves out the fill and the
                // faint edges of the letters.
                var ink = Pixels.Extent(shot, rect, c => Pixels.Luma(c) > 0.6f);
                Assert.True(ink is not null, $"button '{label}' should show its text");
                // The measured width is in canvas units and the scale factor turns it into pixels:
                // 40 units at a factor of 1.5 are 60 pixels, so 48 to 63 are accepted. Most of the
                // slack is below, because faint edges are not counted.
                float expected = world.TextMeasurer.MeasureWidth(label, text.FontSize) * text.RectTransform.RootCanvas!.ScaleFactor;
                // Both ends are included: ink from column 100 to 149 is 50 pixels wide.
                float drawn = ink!.Value.Max - ink.Value.Min + 1;
                Assert.InRange(drawn, expected * 0.8f, expected * 1.05f);
                float centre = (ink.Value.Min + ink.Value.Max) * 0.5f;
                Assert.InRange(centre, rect.Center.X - 6, rect.Center.X + 6);
            }
            // The two labels differ: the ink of "PLay" and "Talk" is not the same picture.
            Assert.NotEqual(InkColumns(shot, FindButton(world, "PLay").RectTransform.ScreenRect), InkColumns(shot, FindButton(world, "Talk").RectTransform.ScreenRect));
        });
    }

    /// <summary>
    /// Turns each pixel column into a letter for its number of ink pixels, from 'a' for none to 'z'
    /// for 25 or more. Trimming 'a' drops the empty columns at both ends, so the text's position
    /// does not matter: counts of 0, 0, 3, 0, 12, 0 give "aadama" and then "dam".
    /// </summary>
    private static string InkColumns(Platform.Rendering.Texture2D shot, Rect rect)
    {
        var columns = new char[(int)rect.Width];
        for (int x = 0; x < columns.Length; x++)
        {
            int count = 0;
            for (int y = (int)rect.Y; y < (int)rect.YMax; y++)
            {
                if (Pixels.Luma(Pixels.At(shot, (int)rect.X + x, y)) > 0.6f) count++;
            }
            columns[x] = (char)('a' + Math.Min(count, 25));
        }
        return new string(columns).Trim('a');
    }

    [Theory]
    [InlineData("Talk", "talk")]
    [InlineData("PLay", "level1")]
    public void ClickingAMenuButtonWithTheRealMouseStartsTheTimedLoadOfItsScene(string label, string scene)
    {
        InWindow((world, host) =>
        {
            OpenMenu(world, host);
            var rect = FindButton(world, label).RectTransform.ScreenRect;
            MoveMouse(world, host, rect.Center);
            Frames(host, 4);
            // Press and release are separate steps with frames between them, because the load must
            // start on the release and not on the press.
            MouseButton(world, host, down: true);
            Frames(host, 4);
            var menu = menumanager.instance!;
            Assert.False(menu.loadingpanel!.ActiveSelf, "nothing should load before the button is released");
            MouseButton(world, host, down: false);
            Frames(host, 4);
            Assert.True(menu.loadingpanel.ActiveSelf, "the loading panel should show once the button is clicked");
            Assert.Equal(GameScenes.Menu, world.Scenes.ActiveScene.Name);

            // The loading panel and its bar are drawn over the menu.
            var bar = menu.loadingslider!;
            var shot = host.Capture();
            var barRect = bar.RectTransform.ScreenRect;
            var back = Pixels.At(shot, (int)barRect.XMax - 4, (int)barRect.Center.Y);
            Assert.True(back.R > 0.1f && back.R < 0.3f && back.G < 0.1f, $"the loading bar's dark red track should show at its right end, found {back}");

            // The held scene activates once the ten-second countdown has run out.
            for (int i = 0; i < 19 && world.Scenes.ActiveScene.Name == GameScenes.Menu; i++) world.Step(0.5f);
            // The 19 half-second steps above make 9.5 s, just short of the countdown's ten, so the
            // menu must still be active.
            Assert.Equal(GameScenes.Menu, world.Scenes.ActiveScene.Name);
            Assert.True(menu.adspassed, "the interstitial should have been shown past half way");
            // Up to 2 s more carry the time past ten seconds; the loop stops as soon as the scene
            // changes.
            for (int i = 0; i < 4 && world.Scenes.ActiveScene.Name == GameScenes.Menu; i++) world.Step(0.5f);
            Assert.Equal(scene, world.Scenes.ActiveScene.Name);
        });
    }

    [Fact]
    public void AFreshStartWithdrawsTheRemindersTheLastRunLeftScheduled()
    {
        var scheduled = new int[2][];
        for (int run = 0; run < 2; run++)
        {
            // Both runs use the same folder, so the second start finds what the first one left.
            // The lambda captures the loop variable itself and relies on InWindow running it
            // before returning.
            InWindow((world, host) =>
            {
                OpenMenu(world, host);
                Frames(host, 3);
                // A new LocalNotifications on the same folder shows what was stored there, not
                // what the running menu holds in memory.
                scheduled[run] = new LocalNotifications(_userData).Pending.Select(n => n.Id).ToArray();
            });
        }
        Assert.Equal(2, scheduled[0].Length);
        // After ids 1 and 2, a second start with 3 and 4 passes. 1, 2, 3 and 4 fail by number, and
        // 2 and 3 fail because an old reminder survived.
        Assert.True(scheduled[1].Length == 2 && !scheduled[1].Intersect(scheduled[0]).Any(),
            $"the second start should leave only its own two reminders, found ids {string.Join(", ", scheduled[1])} after {string.Join(", ", scheduled[0])}");
    }
}
