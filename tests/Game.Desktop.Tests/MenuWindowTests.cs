/*
 * Runs the menu scene in a desktop window and checks what a player sees and clicks there: the
 * privacy and rating dialogs, the pixels of the two buttons, the timed load behind them and the
 * reminders a start leaves scheduled. Each test gives the world the folder `_userData` before the
 * menu loads, so a second `InWindow` call in the same test acts as the next start of the same
 * installation. Clicks are followed by frames or a wait before anything is asserted, since their
 * effect shows only once frames have run.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Game.Scenes;
using Game.Shell;
using Platform;
using Platform.Desktop;
using Platform.Services;
using Platform.UI;
using WindowTesting;
using Xunit;

namespace Game.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests : WindowTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets a folder of its own,
    /// while the two windows opened inside one test share it.
    /// </summary>
    private readonly string _userData = Path.Combine(Path.GetTempPath(), "menu-window-tests", Guid.NewGuid().ToString("N"));

    public MenuWindowTests(WindowFixture window) : base(window)
    {
    }

    public void Dispose()
    {
        // A test that wrote nothing has no folder to delete. An IOException, as from a file still
        // held open, leaves the folder in the temp directory instead of failing the test.
        try
        {
            if (Directory.Exists(_userData)) Directory.Delete(_userData, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Objects without a Button give null and are filtered out. The label must match exactly, case
    /// included ("PLay"), and `First` throws when no button carries it.
    /// </summary>
    private static Button FindButton(World world, string label)
        => world.Objects.Select(o => o.GetComponent<Button>()).First(b => b is not null && b.GetComponentInChildren<Text>()!.Text == label)!;

    // The menu keeps a launch counter and a notification schedule: a test's own folder, not the user's.
    private void OpenMenu(World world, DesktopHost host)
    {
        // Set before the menu loads, because the menu counts the launch and schedules its
        // reminders during its start.
        world.UserDataPath = _userData;
        GameScenes.Register(world);
        world.Scenes.Load(SceneNames.Menu);
        Frames(host, 3);
        // The advertising service asks for consent first; the player answers it.
        Ads(world).DismissPrivacyDialog();
        Frames(host, 1);
    }

    /// <summary>
    /// The tests need members of the simulated service, such as `Calls` and `DismissPrivacyDialog`,
    /// so the cast fails at once if another advertising service is registered.
    /// </summary>
    private static SimulatedAdvertising Ads(World world) => (SimulatedAdvertising)world.GetFeature<ServiceRegistry>().Advertising;

    private static LocalReview Review(World world) => (LocalReview)world.GetFeature<ServiceRegistry>().Review;

    // The window point of a dialog button (the painter's rectangles are window pixels, Y down).
    private static Vector2 Centre(World world, Raylib_cs.Rectangle r) => new(r.X + r.Width * 0.5f, world.ScreenHeight - (r.Y + r.Height * 0.5f));

    /// <summary>
    /// A click that leaked through a dialog would show in one of three ways: the loading panel
    /// opened, an interstitial requested, or the scene left. Run some frames after the click before
    /// calling this, or a late reaction is missed.
    /// </summary>
    private static void AssertNothingBeneathMoved(World world, string what)
    {
        var menu = menumanager.instance!;
        Assert.False(menu.loadingpanel!.ActiveSelf, what + " should not press the menu button under it");
        Assert.DoesNotContain(Ads(world).Calls, c => c == "Load Interstitial");
        Assert.Equal(SceneNames.Menu, world.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void ThePrivacyDialogTakesItsClickAloneAndIsNotShownAgainOnceAnswered()
    {
        InWindow((world, host) =>
        {
            // `OpenMenu` can't be used here: it dismisses the very dialog this test wants to
            // click.
            world.UserDataPath = _userData;
            GameScenes.Register(world);
            world.Scenes.Load(SceneNames.Menu);
            var ads = Ads(world);
            FramesUntil(host, () => ads.IsPrivacyDialogVisible, "the privacy dialog at the first start");
            // `Centre` turns the painter's Y-down rectangle into the Y-up point that `Raycast` and
            // `Tap` take: in a window 720 high, a rectangle at Y 400 with height 40 has its centre
            // at 720 - 420 = 300.
            var ok = Centre(world, ServicePainter.PrivacyOk(world.ScreenWidth, world.ScreenHeight));
            // The dialog's OK lies over the menu's "Talk": the instant click is the dialog's alone.
            Assert.Same(FindButton(world, "Talk").GameObject, world.GetFeature<UISystem>().Raycast(ok)!.GameObject);
            Tap(world, host, ok);
            FramesUntil(host, () => !ads.IsPrivacyDialogVisible, "OK to close the privacy dialog");
            // Gives a click that reached the menu time to take effect, so that the check for no
            // change means something.
            Frames(host, 5);
            AssertNothingBeneathMoved(world, "OK");
            Assert.True(ads.IsPrivacyAcknowledged, "the answer should be kept");
        }, WithDevices);

        // The next start asks no more, and shows the rating prompt of a second start at once.
        InWindow((world, host) =>
        {
            // The same folder as the first window, which is how the answer and the launch count
            // reach this start.
            world.UserDataPath = _userData;
            GameScenes.Register(world);
            world.Scenes.Load(SceneNames.Menu);
            FramesUntil(host, () => Review(world).IsDialogVisible, "the rating dialog at the second start");
            Frames(host, 5);
            Assert.False(Ads(world).IsPrivacyDialogVisible, "an answered privacy dialog should not show again");
            Assert.Equal(ServicePainter.Modal.Review, ServicePainter.Top(world, out _, out _));
        }, WithDevices);
    }

    /// <summary>
    /// `stars` picks the dialog button and is also the rating expected afterwards; 0 is the "Not
    /// now" button.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void TheRatingDialogWaitsForThePrivacyDialogAndItsButtonsPressNothingBeneath(int stars)
    {
        InWindow((world, host) =>
        {
            world.UserDataPath = _userData;
            Preferences.SetInt("appopened", 1);   // a second start, with the privacy dialog not answered yet
            GameScenes.Register(world);
            world.Scenes.Load(SceneNames.Menu);
            var ads = Ads(world);
            // Both dialogs report themselves visible as soon as they are asked for, yet only one
            // is on top. That is why `Top` is checked next, and why the rating button is tapped
            // only after the privacy dialog has closed.
            FramesUntil(host, () => ads.IsPrivacyDialogVisible && Review(world).IsDialogVisible, "both dialogs to be asked for");
            Assert.Equal(ServicePainter.Modal.Privacy, ServicePainter.Top(world, out _, out _));
            Tap(world, host, Centre(world, ServicePainter.PrivacyOk(world.ScreenWidth, world.ScreenHeight)));
            FramesUntil(host, () => !ads.IsPrivacyDialogVisible, "OK to close the privacy dialog");
            Assert.True(Review(world).IsDialogVisible, "the rating dialog should still wait for its answer");

            var button = Centre(world, ServicePainter.ReviewButton(world.ScreenWidth, world.ScreenHeight, stars));
            Tap(world, host, button);
            FramesUntil(host, () => !Review(world).IsDialogVisible, "the rating dialog's button to close it");
            Frames(host, 5);
            Assert.Equal(stars, Review(world).LastRating);
            AssertNothingBeneathMoved(world, stars == 0 ? "\"Not now\"" : stars + " stars");
        }, WithDevices);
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
                // Red and green may each be off by less than 0.05; blue is not compared.
                Assert.True(Math.Abs(edge.R - fill.R) < 0.05f && Math.Abs(edge.G - fill.G) < 0.05f, $"button '{label}' should be filled with its colour, found {edge}");

                // Its text is drawn in light ink, centred, as wide as the font measures it.
                var text = button.GetComponentInChildren<Text>()!;
                var ink = Pixels.Extent(shot, rect, c => Pixels.Luma(c) > 0.6f);
                Assert.True(ink is not null, $"button '{label}' should show its text");
                // The measurer answers in canvas units, so the canvas scale turns its width into
                // window pixels, the unit of the drawn ink.
                float expected = world.TextMeasurer.MeasureWidth(label, text.FontSize) * text.RectTransform.RootCanvas!.ScaleFactor;
                // Both end columns hold ink, hence the + 1: columns 100 to 159 are 60 pixels wide.
                float drawn = ink!.Value.Max - ink.Value.Min + 1;
                // The range is wider below than above, since the dim edges of glyphs fall under
                // the 0.6 threshold and make the ink narrower: for 100 expected pixels, 80 to 105
                // pass.
                Assert.InRange(drawn, expected * 0.8f, expected * 1.05f);
                float centre = (ink.Value.Min + ink.Value.Max) * 0.5f;
                Assert.InRange(centre, rect.Center.X - 6, rect.Center.X + 6);
            }
            // The two labels differ: the ink of "PLay" and "Talk" is not the same picture.
            Assert.NotEqual(InkColumns(shot, FindButton(world, "PLay").RectTransform.ScreenRect), InkColumns(shot, FindButton(world, "Talk").RectTransform.ScreenRect));
        });
    }

    /// <summary>
    /// Writes one letter per pixel column for its number of bright pixels, capped at 25 ('z'), then
    /// trims the empty columns at both ends so that the label's position doesn't matter. Counts 0,
    /// 3, 0, 30, 0 give "adaza" and, trimmed, "daz".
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

    /// <summary>
    /// Each button is tried with a held click, pressed and released frames apart, and with an
    /// instant one.
    /// </summary>
    [Theory]
    [InlineData("Talk", "talk", false)]
    [InlineData("PLay", "level1", false)]
    [InlineData("Talk", "talk", true)]
    [InlineData("PLay", "level1", true)]
    public void ClickingAMenuButtonWithTheRealMouseStartsTheTimedLoadOfItsScene(string label, string scene, bool instant)
    {
        InWindow((world, host) =>
        {
            OpenMenu(world, host);
            var rect = FindButton(world, label).RectTransform.ScreenRect;
            var menu = menumanager.instance!;
            if (instant)
            {
                Tap(world, host, rect.Center);
                FramesUntil(host, () => menu.loadingpanel!.ActiveSelf, "an instant click to start the load");
            }
            else
            {
                HeldClick(world, host, rect.Center, menu);
            }
            // The click has only started the load; the menu must stay active while the countdown
            // runs.
            Assert.Equal(SceneNames.Menu, world.Scenes.ActiveScene.Name);

            // The loading panel and its bar are drawn over the menu.
            var bar = menu.loadingslider!;
            var shot = host.Capture();
            var barRect = bar.RectTransform.ScreenRect;
            // Sampled 4 pixels inside the right end, the last part the filling bar would cover.
            var back = Pixels.At(shot, (int)barRect.XMax - 4, (int)barRect.Center.Y);
            Assert.True(back.R > 0.1f && back.R < 0.3f && back.G < 0.1f, $"the loading bar's dark red track should show at its right end, found {back}");

            // The held scene activates once the ten-second countdown has run out.
            for (int i = 0; i < 19 && world.Scenes.ActiveScene.Name == SceneNames.Menu; i++) world.Step(0.5f);
            // The 19 steps of 0.5 s add 9.5 s, just short of the ten, so leaving the menu by now
            // would be too early.
            Assert.Equal(SceneNames.Menu, world.Scenes.ActiveScene.Name);
            Assert.True(menu.adspassed, "the interstitial should have been shown past half way");
            // Up to 2 s more carries the countdown past ten. The loop stops at the first scene
            // change, so the new scene is not stepped further.
            for (int i = 0; i < 4 && world.Scenes.ActiveScene.Name == SceneNames.Menu; i++) world.Step(0.5f);
            Assert.Equal(scene, world.Scenes.ActiveScene.Name);
        }, WithDevices);
    }

    /// <summary>
    /// Needs the loading panel closed on entry. The frames between move, press and release let the
    /// menu see each as a separate event, which proves that the release, not the press, starts the
    /// load.
    /// </summary>
    private static void HeldClick(World world, DesktopHost host, Vector2 point, menumanager menu)
    {
        MoveMouse(world, host, point);
        Frames(host, 4);
        MouseButton(world, host, down: true);
        Frames(host, 4);
        Assert.False(menu.loadingpanel!.ActiveSelf, "nothing should load before the button is released");
        MouseButton(world, host, down: false);
        Frames(host, 4);
        Assert.True(menu.loadingpanel.ActiveSelf, "the loading panel should show once the button is clicked");
    }

    /// <summary>
    /// Two starts share one folder, and the ids pending after each are compared. Reminders kept
    /// from the first run would raise the second count above two or repeat an id.
    /// </summary>
    [Fact]
    public void AFreshStartWithdrawsTheRemindersTheLastRunLeftScheduled()
    {
        var scheduled = new int[2][];
        for (int run = 0; run < 2; run++)
        {
            InWindow((world, host) =>
            {
                OpenMenu(world, host);
                Frames(host, 3);
                // A new `LocalNotifications` on the same folder reads the schedule as it was
                // stored, not the running game's own object.
                scheduled[run] = new LocalNotifications(_userData).Pending.Select(n => n.Id).ToArray();
            });
        }
        Assert.Equal(2, scheduled[0].Length);
        Assert.True(scheduled[1].Length == 2 && !scheduled[1].Intersect(scheduled[0]).Any(),
            $"the second start should leave only its own two reminders, found ids {string.Join(", ", scheduled[1])} after {string.Join(", ", scheduled[0])}");
    }
}
