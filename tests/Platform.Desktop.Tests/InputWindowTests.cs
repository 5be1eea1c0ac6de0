/*
 * Drives a real window with mouse and keyboard input and checks what reaches the game and the
 * screen. Each test builds its objects inside InWindow, runs frames so that layout and input take
 * effect, then reads component state or the pixels of a capture. Keys sent with xdotool pass
 * through the window system and arrive at no fixed frame, so the tests wait with FramesUntil
 * instead of counting frames. The window is shared, so a test that resizes it has to restore it.
 */
using System.Numerics;
using Platform.Services;
using Platform.UI;
using WindowTesting;
using Xunit;

namespace Platform.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class InputWindowTests : WindowTest
{
    public InputWindowTests(WindowFixture window) : base(window)
    {
    }

    private static RectTransform Canvas()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        return canvas.RectTransform;
    }

    [Fact]
    public void TypedKeysReachTheFocusedFieldAndReturnSubmitsIt()
    {
        InWindow((world, host) =>
        {
            var root = Canvas();
            var rt = UIElement.Create("Field", root);
            rt.SizeDelta = new Vector2(400f, 50f);
            rt.GameObject.AddComponent<Image>().Color = Color.Gray;
            var field = rt.GameObject.AddComponent<InputField>();
            var label = UIElement.Create("Text", rt);
            label.Stretch();
            var text = label.GameObject.AddComponent<Text>();
            text.FontSize = 24f;
            text.Color = Color.Black;
            // The label covers the whole field, so it is taken out of hit testing and the click
            // lands on the field itself.
            text.RaycastTarget = false;
            field.TextComponent = text;
            string? submitted = null;
            field.OnSubmit.AddListener(v => submitted = v);
            // Runs the layout before the click below uses the field's screen rectangle.
            Frames(host, 2);

            Click(world, host, rt.ScreenRect.Center);
            Assert.True(field.IsFocused, "a click on the field should focus it");
            XdoTool("type --delay 40 \"Hi there\"");
            // "Hi there" has eight characters. The four frames that follow would let a doubled key
            // show up before the text is read.
            FramesUntil(host, () => field.Text.Length >= 8, "the typed text in the field");
            Frames(host, 4);
            string typed = field.Text;
            XdoTool("key BackSpace");
            // Waits for a change from the text just read, not for a given length, so wrong typing
            // fails at the comparison below with both texts shown.
            FramesUntil(host, () => field.Text != typed, "the backspace to reach the field");
            Frames(host, 3);
            Assert.Equal("Hi ther", field.Text);
            Assert.Equal("Hi ther", text.Text);
            XdoTool("key Return");
            // Losing focus also ends the wait, so a Return that closes the field without
            // submitting fails on the assertion and not on a timeout.
            FramesUntil(host, () => submitted is not null || !field.IsFocused, "the Return key to reach the field");
            Frames(host, 3);
            Assert.Equal("Hi ther", submitted);
            Assert.False(field.IsFocused);
        });
    }

    [Fact]
    public void ATouchButtonIsDrawnAndHoldsItsKeyWhilePressedWithTheMouse()
    {
        InWindow((world, host) =>
        {
            var root = Canvas();
            var rt = UIElement.Create("Jump", root);
            rt.AnchoredPosition = new Vector2(300f, -200f);
            rt.SizeDelta = new Vector2(120f, 120f);
            rt.GameObject.AddComponent<Image>().Color = new Color(0f, 1f, 0f, 1f);
            rt.GameObject.AddComponent<TouchButton>().Key = KeyCode.Space;
            var shot = host.Capture();
            var centre = rt.ScreenRect.Center;
            // The image is pure green, so a high green value at its centre shows that the button
            // was drawn there.
            Assert.True(Pixels.At(shot, (int)centre.X, (int)centre.Y).G > 0.9f, "the touch button should be drawn");

            MoveMouse(world, host, centre);
            // The pointer gets frames of its own over the button before the press, so hovering and
            // pressing are not seen in the same frame.
            Frames(host, 3);
            MouseButton(world, host, down: true);
            Frames(host, 3);
            Assert.True(world.Input.GetKey(KeyCode.Space), "the button holds Space while pressed");
            MouseButton(world, host, down: false);
            Frames(host, 3);
            Assert.False(world.Input.GetKey(KeyCode.Space));

            world.Input.Touch.Visible = false;
            var hidden = host.Capture();
            // The same pixel is read again, so only the hidden touch layer can explain the missing
            // green.
            Assert.True(Pixels.At(hidden, (int)centre.X, (int)centre.Y).G < 0.1f, "a hidden touch layer is not drawn");
        });
    }

    [Fact]
    public void TheRatingDialogIsDrawnAndClosedByItsButton()
    {
        InWindow((world, host) =>
        {
            var review = new LocalReview(world);
            world.GetFeature<ServiceRegistry>().Review = review;
            // With a black background, brightness in the capture can only come from the dialog.
            new GameObject("Camera").AddComponent<Platform.Rendering.Camera>().BackgroundColor = Color.Black;
            var request = review.RequestReviewFlow();
            Frames(host, 3);
            // The flow has two stages: the request needs frames to deliver its Info, and only that
            // Info can launch the dialog.
            Assert.NotNull(request.Info);
            review.LaunchReviewFlow(request.Info!);
            var shot = host.Capture();
            Assert.True(review.IsDialogVisible);
            // The dialog's panel covers the middle of the window.
            Assert.True(Pixels.MeanLuma(shot, shot.Width / 2, shot.Height / 2 + 100, 2) > 0.05f, "the dialog should be drawn");

            // "Not now" sits at the bottom middle of the 500 x 240 panel.
            Click(world, host, new Vector2(world.ScreenWidth / 2f, world.ScreenHeight / 2f - 120f + 35f));
            // At 1280 x 720 the click goes to (640, 275): 360 less half the panel's height of 240,
            // plus 35. Screen y grows upwards, so subtracting moves down.
            Assert.False(review.IsDialogVisible, "the button should close the dialog");
            // Closing the dialog without choosing a rating leaves the rating at 0.
            Assert.Equal(0, review.LastRating);
        });
    }

    [Fact]
    public void ResizingTheWindowResizesTheScreenAndTheCanvas()
    {
        InWindow((world, host) =>
        {
            var root = Canvas();
            Frames(host, 2);
            try
            {
                // The title is anchored at both ends so that no other window whose title merely
                // contains it is resized.
                XdoTool($"search --name \"^{WindowFixture.Title}$\" windowsize 800 600");
                // The new size arrives through the window system some frames later; the state text
                // adds the size reached to a timeout message.
                FramesUntil(host, () => (world.ScreenWidth, world.ScreenHeight) == (800, 600), "the window at 800 x 600", state: () => $"it is {world.ScreenWidth} x {world.ScreenHeight}");
                Assert.Equal((800, 600), (world.ScreenWidth, world.ScreenHeight));
                Assert.Equal(new Vector2(800f, 600f), root.Size);
                var shot = host.Capture();
                Assert.Equal((800, 600), (shot.Width, shot.Height));
            }
            finally
            {
                // The next tests expect the window at its first size.
                XdoTool($"search --name \"^{WindowFixture.Title}$\" windowsize 1280 720");
                // Waiting here matters as much as the command: without it the next test could
                // start while the window is still 800 x 600.
                FramesUntil(host, () => (world.ScreenWidth, world.ScreenHeight) == (1280, 720), "the window back at 1280 x 720");
            }
        });
    }

    [Fact]
    public void F12SavesAScreenshotIntoTheUserDataFolderAndNowhereElse()
    {
        string folder = System.IO.Directory.CreateTempSubdirectory("shots").FullName;
        // The window library's own F12 capture would land where the window was opened.
        var started = System.DateTime.UtcNow.AddSeconds(-1);
        // Only pictures written since just before the test count, so older ones neither fail the
        // check nor get deleted. The second taken off the start time allows for coarse file times.
        string[] StrayCaptures() => System.Array.FindAll(System.IO.Directory.GetFiles(DesktopWindow.OpenedIn, "screenshot*.png"),
            f => System.IO.File.GetLastWriteTimeUtc(f) >= started);
        try
        {
            InWindow((world, host) =>
            {
                world.UserDataPath = folder;
                new GameObject("Camera").AddComponent<Platform.Rendering.Camera>().BackgroundColor = new Color(0f, 0f, 1f);
                Frames(host, 2);
                // Held over a few frames as a person presses it: a press and release inside one frame
                // goes unseen by the window library's own key check.
                XdoTool($"search --name \"^{WindowFixture.Title}$\" mousemove --window %1 10 10");
                XdoTool("keydown F12");
                // The key is let go only after the game has seen it down, so the press is sure to
                // span several frames.
                FramesUntil(host, () => world.Input.GetKey(KeyCode.F12), "F12 down");
                Frames(host, 3);
                XdoTool("keyup F12");
                string screenshots = System.IO.Path.Combine(folder, "screenshots");
                // Both conditions are needed: the game has to see the key come up, and the picture
                // has to be in the folder.
                FramesUntil(host, () => !world.Input.GetKey(KeyCode.F12) && System.IO.Directory.Exists(screenshots) && System.IO.Directory.GetFiles(screenshots).Length > 0, "F12 to reach the window");
                // A few more frames give a second picture time to appear, which Assert.Single
                // would then reject.
                Frames(host, 4);
            });
            string[] strays = StrayCaptures();
            Assert.True(strays.Length == 0, "F12 should leave no picture where the window was opened, but left " + string.Join(", ", strays));
            var shot = Assert.Single(System.IO.Directory.GetFiles(System.IO.Path.Combine(folder, "screenshots"), "*.png"));
            var picture = Platform.Rendering.Texture2D.FromPng(System.IO.File.ReadAllBytes(shot), out var error);
            Assert.True(picture is not null, error);
            // The blue background at the centre shows that the file holds the drawn scene and not
            // an empty image.
            Assert.Equal(new Color(0f, 0f, 1f), picture!.GetPixel(picture.Width / 2, picture.Height / 2));
        }
        finally
        {
            System.IO.Directory.Delete(folder, true);
            // Stray pictures are removed even after a failure, so they do not pile up where the
            // window was opened.
            foreach (string stray in StrayCaptures()) System.IO.File.Delete(stray);
        }
    }

    private sealed class QuitsAfterThreeFrames : Behaviour
    {
        public int Frames;
        public bool QuitSeen;

        protected override void Update()
        {
            // The count rises before the comparison, so the quit comes during the third update.
            if (++Frames == 3) Application.Quit();
        }

        protected override void OnApplicationQuit() => QuitSeen = true;
    }

    [Fact]
    public void TheWindowLoopEndsWhenTheGameQuits()
    {
        InWindow((world, host) =>
        {
            var quitter = new GameObject("Quitter").AddComponent<QuitsAfterThreeFrames>();

            // Run drives the frames itself and returns only when the loop ends; 0 is its result
            // after a normal quit.
            Assert.Equal(0, host.Run());

            Assert.True(quitter.QuitSeen, "the game's quit callbacks run before the loop ends");
            // Exactly three means that no further update ran after the quit was asked for.
            Assert.Equal(3, quitter.Frames);
        });
    }
}
