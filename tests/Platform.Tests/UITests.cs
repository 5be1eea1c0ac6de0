/*
 * Drives canvas elements with scripted mouse, keyboard and clipboard input, and checks hit
 * testing, clicks, text editing, text wrapping, layout, touch controls and withheld input. A test
 * opens a TestWorld first, because GameObject and UIElement are created without naming a world,
 * and then builds its elements. Input set on the world's device is taken up by the next Step, so a
 * test sets the device, steps, and then looks at the elements or the events. Screenful is the
 * shared scene for the pointer and field tests, while the text tests build a bare canvas and read
 * Text.Lines directly.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Platform;
using Platform.UI;
using Xunit;

namespace Platform.Tests;

public class UITests
{
    // Screen 1280 x 720; canvas units = pixels.
    private sealed class Screenful
    {
        public readonly Canvas Canvas;
        public readonly Button Button;
        public readonly InputField Field;
        public readonly Text FieldLabel;
        /// <summary>
        /// Holds the callbacks in the order they came, so a test can check order and count
        /// together.
        /// </summary>
        public readonly List<string> Events = new();

        public Screenful()
        {
            // Positions are offsets from the middle of the screen at (640, 360): the button at
            // -200 is centred on x = 440 and covers 390 to 490, and the field at 200 is centred on
            // x = 840.
            Canvas = new GameObject("canvas").AddComponent<Canvas>();
            Button = Make<Button>("button", new Vector2(-200, 0), new Vector2(100, 50));
            Button.GameObject.AddComponent<Image>();
            Button.OnClick.AddListener(() => Events.Add("click"));
            // Among siblings the later one lies on top, so this must be made after the button. It
            // covers x 470 to 490, the button's right end.
            var cover = Make<Image>("cover", new Vector2(-160, 0), new Vector2(20, 20));
            var ghost = Make<Image>("ghost", new Vector2(-240, 0), new Vector2(20, 20));
            // Without this the ghost, also made after the button, would take the hits at x 390 to
            // 410.
            ghost.RaycastTarget = false;
            Field = Make<InputField>("field", new Vector2(200, 0), new Vector2(300, 40));
            Field.GameObject.AddComponent<Image>();
            FieldLabel = Make<Text>("label", Vector2.Zero, new Vector2(300, 40), Field.Transform);
            // The field writes what it shows into this label. The tests compare both, since they
            // differ for a masked field.
            Field.TextComponent = FieldLabel;
            Field.OnSubmit.AddListener(s => Events.Add("submit " + s));
            Field.OnEndEdit.AddListener(s => Events.Add("end " + s));
            _ = cover;
        }

        /// <summary>
        /// Adds a named element of the given size and returns the component asked for; with no
        /// parent given it goes directly under the canvas.
        /// </summary>
        public T Make<T>(string name, Vector2 position, Vector2 size, Transform? parent = null) where T : Component, new()
        {
            var rt = UIElement.Create(name, parent ?? Canvas.Transform);
            rt.AnchoredPosition = position;
            rt.SizeDelta = size;
            return rt.GameObject.AddComponent<T>();
        }
    }

    /// <summary>
    /// Presses and releases the left button in two separate frames, so the press is handled before
    /// the release. Two steps have passed when it returns.
    /// </summary>
    private static void Click(TestWorld t, Vector2 at)
    {
        var device = t.World.Input.Device;
        device.MoveMouse(at);
        device.SetMouseButton(0, true);
        t.Step();
        device.SetMouseButton(0, false);
        t.Step();
    }

    [Theory]
    [InlineData(440, 360, "button")]
    [InlineData(480, 360, "cover")]     // a later sibling lies on top of the button
    [InlineData(400, 360, "button")]    // under an image that takes no hits
    [InlineData(100, 100, null)]
    [InlineData(840, 360, "label")]     // the field's own label; a press still goes to the field
    public void HitTestingFindsTheTopMostElementThatTakesHits(float x, float y, string? expected)
    {
        using var t = new TestWorld();
        var ui = new Screenful();
        // No frame has run yet, so the answer must not depend on an earlier Step having laid the
        // elements out.
        var hit = t.World.GetFeature<UISystem>().Raycast(new Vector2(x, y));
        Assert.Equal(expected, hit?.Name);
        _ = ui;
    }

    [Fact]
    public void AHigherSortingOrderCanvasCoversALowerOne()
    {
        using var t = new TestWorld();
        var ui = new Screenful();
        var overlay = new GameObject("overlay").AddComponent<Canvas>();
        // Both canvases fill the screen, and the stretched image leaves no gap through which the
        // button below could be reached.
        overlay.SortingOrder = 5;
        var rt = UIElement.Create("blocker", overlay.Transform);
        rt.Stretch();
        rt.GameObject.AddComponent<Image>();
        Assert.Equal("blocker", t.World.GetFeature<UISystem>().Raycast(new Vector2(440, 360))?.Name);
        Click(t, new Vector2(440, 360));
        // The click has to stop at the blocker: being drawn on top is not enough if the button
        // still hears it.
        Assert.Empty(ui.Events);
    }

    [Fact]
    public void APressReleasedOverTheButtonClicksItOnceAndOneReleasedElsewhereDoesNot()
    {
        using var t = new TestWorld();
        var ui = new Screenful();
        Click(t, new Vector2(440, 360));
        Assert.Equal(new[] { "click" }, ui.Events);

        var device = t.World.Input.Device;
        device.MoveMouse(new Vector2(440, 360));
        device.SetMouseButton(0, true);
        t.Step();
        // The pointer leaves and the button goes up in the same frame, so the release is judged by
        // where the pointer is now and not by where the press began.
        device.MoveMouse(new Vector2(100, 100));
        device.SetMouseButton(0, false);
        t.Step();
        // The one event is still that of the first click, so the list must not have grown.
        Assert.Single(ui.Events);

        ui.Button.Interactable = false;
        Click(t, new Vector2(440, 360));
        Assert.Single(ui.Events);
    }

    [Fact]
    public void AClickFocusesTheFieldWhichTakesTypingPasteAndSubmitsOnReturn()
    {
        using var t = new TestWorld();
        var ui = new Screenful();
        var device = t.World.Input.Device;
        // The press lands on the label, which is a child of the field, and has to be passed up to
        // the field to give it the focus.
        Click(t, new Vector2(840, 360));
        Assert.True(ui.Field.IsFocused);

        device.TypeText("helo");
        t.Step();
        // The edits trace as "helo", then "hel" after the backspace, then "hello " after "lo ",
        // and "hello world" after the paste.
        device.SetKey(KeyCode.Backspace, true);
        t.Step();
        // Released before the next step, or the held key could go on deleting.
        device.SetKey(KeyCode.Backspace, false);
        device.TypeText("lo ");
        // The field has one line, so the line break inside the pasted text must be dropped:
        // "wor\nld" arrives as "world".
        t.World.Clipboard.SetText("wor\nld");
        t.Step();
        device.SetKey(KeyCode.LeftControl, true);
        device.SetKey(KeyCode.V, true);
        t.Step();
        device.SetKey(KeyCode.V, false);
        device.SetKey(KeyCode.LeftControl, false);
        t.Step();
        Assert.Equal("hello world", ui.Field.Text);
        Assert.Equal("hello world", ui.FieldLabel.Text);

        device.SetKey(KeyCode.Return, true);
        t.Step();
        device.SetKey(KeyCode.Return, false);
        // The submit comes before the end of the edit, and both carry the finished text.
        Assert.Equal(new[] { "submit hello world", "end hello world" }, ui.Events);
        Assert.False(ui.Field.IsFocused);

        // The field lost the focus with Return, so later typing must not reach it.
        device.TypeText("ignored");
        t.Step();
        Assert.Equal("hello world", ui.Field.Text);
    }

    [Fact]
    public void APressElsewhereEndsTheEditAndAMaskedFieldShowsStars()
    {
        using var t = new TestWorld();
        var ui = new Screenful();
        ui.Field.ContentType = InputContentType.Password;
        Click(t, new Vector2(840, 360));
        t.World.Input.Device.TypeText("s3cr3t");
        t.Step();
        // One star for each of the six characters typed.
        Assert.Equal("******", ui.FieldLabel.Text);
        Click(t, new Vector2(100, 100));
        Assert.False(ui.Field.IsFocused);
        // Listeners get the real text and not the stars. Leaving the field by a press ends the
        // edit but does not submit it.
        Assert.Equal(new[] { "end s3cr3t" }, ui.Events);
    }

    /// <summary>
    /// At 10 px a character, 100 px hold ten: "one two three" would need 13, so the line breaks
    /// before "three", while "three four" fits exactly. A word too long for a line starts on a new
    /// one, is cut into full pieces, and its rest shares a line with what follows, as in "kl x".
    /// Colour tags take no width.
    /// </summary>
    [Theory]
    [InlineData("one two three four", 100f, new[] { "one two", "three four" })]   // 10 px per character
    [InlineData("abcdefghijklmno", 50f, new[] { "abcde", "fghij", "klmno" })]
    [InlineData("a\nb", 500f, new[] { "a", "b" })]
    [InlineData("<color=#ff0000>red</color> plain", 500f, new[] { "red plain" })]
    [InlineData("ab abcdefghijkl x", 50f, new[] { "ab", "abcde", "fghij", "kl x" })]
    [InlineData("\U0001F600\U0001F600\U0001F600", 30f, new[] { "\U0001F600", "\U0001F600", "\U0001F600" })]
    public void TextWrapsWordsToTheRectangleWidth(string text, float width, string[] lines)
    {
        using var t = new TestWorld();
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var rt = UIElement.Create("t", canvas.Transform);
        // An emoji is two UTF-16 chars and so counts 20 px. A width of 30 px has room for three
        // chars, but cutting there would split a surrogate pair, so each line holds one emoji.
        rt.SizeDelta = new Vector2(width, 20);
        var label = rt.GameObject.AddComponent<Text>();
        label.FontSize = 20;          // fixed advance: 0.5 x 20 = 10 px per character
        label.Text = text;
        Assert.Equal(lines, System.Linq.Enumerable.ToArray(System.Linq.Enumerable.Select(label.Lines, l => l.Text)));
    }

    /// <summary>
    /// Passes measuring on to the fixed-advance measurer and adds up the length of each string it
    /// is asked about, which makes the work of wrapping countable without a clock.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        private readonly FixedAdvanceTextMeasurer _inner = new();

        public long Characters { get; set; }

        public float MeasureWidth(string text, float fontSize)
        {
            Characters += text.Length;
            return _inner.MeasureWidth(text, fontSize);
        }

        public float LineHeight(float fontSize) => _inner.LineHeight(fontSize);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WrappingOneLongWordCostsInProportionToItsLength(bool wrap)
    {
        using var t = new TestWorld();
        var measurer = new CountingMeasurer();
        // Set before the label exists, so that its first measuring already goes through the
        // counter.
        t.World.TextMeasurer = measurer;
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var rt = UIElement.Create("t", canvas.Transform);
        rt.SizeDelta = new Vector2(300, 20);      // 30 characters a line
        var label = rt.GameObject.AddComponent<Text>();
        label.FontSize = 20;
        label.WrapText = wrap;

        (long Characters, long Bytes) Cost(string text)
        {
            // The text is set before the counters are read, so the cost covers what reading Lines
            // does. The byte count is that of this thread, which keeps tests running in parallel
            // out of it.
            label.Text = text;
            measurer.Characters = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var lines = label.Lines;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Rounds the length up to whole lines of 30: 1,000 characters give 1029 / 30 = 34
            // lines, and 10,000 give 334.
            Assert.Equal(wrap ? (text.Length + 29) / 30 : 1, lines.Count);
            return (measurer.Characters, bytes);
        }

        // One word, or thousands of words on one unwrapped line (where no more than a window's worth shows).
        string Word(int length) => wrap ? new string('w', length) : string.Concat(Enumerable.Repeat("ab ", length / 3));
        // A warm-up whose result is dropped, so one-time allocations don't inflate the small case
        // and hide growth in the large one.
        Cost(Word(1_000));
        var small = Cost(Word(10_000));
        var large = Cost(Word(100_000));

        // Work that grew with the square of the length would be about 100 times as much here. The
        // second limit bounds the cost itself, at 20 measured characters for each one in the text.
        Assert.True(large.Characters <= 12 * small.Characters && large.Characters <= 20L * 100_000,
            $"ten times the text should cost about ten times the measuring, not {large.Characters} characters against {small.Characters}");
        // The factor leaves room above ten for buffers that grow in jumps, but is far below the
        // 100 of quadratic growth.
        Assert.True(large.Bytes <= 15 * small.Bytes,
            $"ten times the text should allocate about ten times as much, not {large.Bytes} bytes against {small.Bytes}");
    }

    [Fact]
    public void AnUnwrappedLineLongerThanAnyWindowEndsInAnEllipsis()
    {
        using var t = new TestWorld();
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var rt = UIElement.Create("t", canvas.Transform);
        rt.SizeDelta = new Vector2(300, 20);
        var label = rt.GameObject.AddComponent<Text>();
        label.WrapText = false;
        // The shown line has 101,500 characters without its tags. The cut falls among the w's,
        // behind the end of the coloured part, so both colours remain visible.
        label.Text = "<color=red>" + new string('r', 1500) + "</color>" + new string('w', 100_000) + "\nnext";

        var lines = label.Lines.Select(l => l.Text).ToArray();

        // The limit counts shown characters and not tags, and the ellipsis comes on top of it.
        // MaxLineLength must stay above 1500, or the string of w's here could not be built. The
        // line after the break is kept whole.
        Assert.Equal(new[] { new string('r', 1500) + new string('w', TextLabel.MaxLineLength - 1500) + TextLabel.Ellipsis, "next" }, lines);
        Assert.Equal(Color.Red, label.Lines[0].Runs[0].Color);
        Assert.Equal(Color.White, label.Lines[0].Runs[1].Color);
        Assert.Equal(100_000, label.Text.Count(c => c == 'w'));   // only the shown line is cut, never the text
    }

    [Fact]
    public void ColorTagsColourTheirRunsAndEscapedTextStaysLiteral()
    {
        var runs = TextMarkup.Parse("Now Talking to <color=green>Ann</color>!", Color.White);
        // The runs are compared with newly made ones, so this relies on TextRun being equal by
        // value.
        Assert.Equal(new[] { new TextRun("Now Talking to ", Color.White), new TextRun("Ann", Color.Green), new TextRun("!", Color.White) }, runs);

        // The closing noparse tag in the middle would end an escape that merely wrapped the text
        // in such a pair, and the blue tag behind it would then take effect.
        var hostile = "<color=red>x</color></noparse><color=blue>y";
        Assert.Equal(hostile, TextMarkup.Strip(TextMarkup.Escape(hostile)));
        // A single run means that none of the tags in the escaped text was obeyed.
        Assert.Single(TextMarkup.Parse(TextMarkup.Escape(hostile), Color.White));
    }

    [Fact]
    public void AVerticalLayoutStacksAutoHeightTextsAndFitsItsHeight()
    {
        using var t = new TestWorld();
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var content = UIElement.Create("content", canvas.Transform);
        content.SizeDelta = new Vector2(100, 10);
        var layout = content.GameObject.AddComponent<VerticalLayout>();
        layout.Spacing = 5;
        // The content starts 10 high, and this makes it take on the height of its children plus
        // the spacing.
        layout.FitHeight = true;
        foreach (var text in new[] { "short", "a much longer line of text" })
        {
            var rt = UIElement.Create("bubble", content);
            var label = rt.GameObject.AddComponent<Text>();
            label.FontSize = 20;
            label.AutoHeight = true;
            label.Text = text;
        }
        t.Step();
        var first = content.GetChild(0) as RectTransform;
        var second = content.GetChild(1) as RectTransform;
        Assert.Equal(24f, first!.Size.Y, 3);             // one line of 1.2 x 20
        Assert.Equal(96f, second!.Size.Y, 3);            // "a much / longer / line of / text" at 10 characters a line
        // Y grows upwards on the canvas, so the first text's lower edge less the spacing is the
        // second one's upper edge.
        Assert.Equal(first.CanvasRect.Y - 5f, second.CanvasRect.YMax, 3);
        Assert.Equal(24f + 5f + 96f, content.Size.Y, 3);
    }

    [Fact]
    public void ATextInANestedStackWrapsAtTheWidthTheOuterStackGivesInOnePass()
    {
        using var t = new TestWorld();
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var content = UIElement.Create("content", canvas.Transform);
        content.SizeDelta = new Vector2(100, 10);
        content.GameObject.AddComponent<VerticalLayout>();
        var bubble = UIElement.Create("bubble", content);
        // The bubble starts with no width, and the text inside spans its parent's width, so the
        // text has none either until the outer stack has set the bubble's.
        bubble.SizeDelta = Vector2.Zero;
        bubble.GameObject.AddComponent<VerticalLayout>().FitHeight = true;
        var text = UIElement.Create("text", bubble);
        text.AnchorMin = new Vector2(0, 1);
        text.AnchorMax = new Vector2(1, 1);
        text.SizeDelta = Vector2.Zero;
        var label = text.GameObject.AddComponent<Text>();
        label.FontSize = 20;
        label.AutoHeight = true;
        label.Text = "a much longer line of text";

        // A single explicit pass, since later frames could correct a wrong first result. Widths
        // must go down from the outer stack before heights come back up: wrapped at zero width,
        // the 21 letters would need at least 21 lines, or 504 units.
        t.World.GetFeature<UISystem>().LayoutAll();

        Assert.Equal(96f, bubble.Size.Y, 3);             // four lines at the outer stack's 100 units, not one character a line
    }

    [Fact]
    public void TouchControlsRaiseTheSameKeysAndAxesAsAKeyboard()
    {
        using var t = new TestWorld();
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var rt = UIElement.Create("run", canvas.Transform);
        rt.AnchoredPosition = Vector2.Zero;
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<TouchButton>().Key = KeyCode.LeftShift;
        var device = t.World.Input.Device;
        // The element sits at offset zero, which is the middle of the screen.
        device.MoveMouse(new Vector2(640, 360));
        device.SetMouseButton(0, true);
        // Two frames after the press, and two after the release, give the touch button's key time
        // to reach the input state.
        t.Step();
        t.Step();
        Assert.True(Input.GetKey(KeyCode.LeftShift));
        device.SetMouseButton(0, false);
        t.Step();
        t.Step();
        Assert.True(Input.GetKeyUp(KeyCode.LeftShift) || !Input.GetKey(KeyCode.LeftShift));

        // An axis set by touch comes out of the ordinary GetAxis unchanged after one frame.
        t.World.Input.Touch.SetAxis("Vertical", 0.5f);
        t.Step();
        Assert.Equal(0.5f, Input.GetAxis("Vertical"));
    }

    /// <summary>
    /// A hidden layer must neither hold the key nor count as UI under the pointer, or it would
    /// block the game invisibly.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void OnlyAShownTouchLayerIsPressed(bool shown, bool held)
    {
        using var t = new TestWorld();
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var rt = UIElement.Create("run", canvas.Transform);
        rt.GameObject.AddComponent<Image>();
        rt.GameObject.AddComponent<TouchButton>().Key = KeyCode.LeftShift;
        t.World.Input.Touch.Visible = shown;
        var device = t.World.Input.Device;
        device.SetPointer(new Vector2(640, 360));
        device.SetMouseButton(0, true);
        t.Step(frames: 2);

        Assert.Equal(held, Input.GetKey(KeyCode.LeftShift));
        Assert.Equal(shown, t.World.GetFeature<UISystem>().IsPointerOverUI);
    }

    [Fact]
    public void WithheldInputReadsAsUntouchedForTheRestOfTheFrameOnly()
    {
        using var t = new TestWorld();
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var rt = UIElement.Create("b", canvas.Transform);
        rt.SizeDelta = new Vector2(200, 100);
        rt.GameObject.AddComponent<Image>();
        var button = rt.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var input = t.World.Input;
        var withhold = new Withholder();
        t.World.AddHook(FramePhase.Input, withhold, order: -500);   // before the UI, as a modal dialog is

        // A key tap and a click inside one frame, taken by the modal layer.
        withhold.On = true;
        // Down and up before one step still count as a tap in that frame, so there is something to
        // withhold.
        input.Device.SetKey(KeyCode.Space, true);
        input.Device.SetKey(KeyCode.Space, false);
        input.Device.SetPointer(new Vector2(640, 360));
        input.Device.SetMouseButton(0, true);
        input.Device.SetMouseButton(0, false);
        input.Device.TypeText("x");
        t.Step();
        Assert.True(withhold.SawClick, "the modal layer reads the frame's input first");
        Assert.True(input.IsWithheld);
        // These are read after the step, so the withholding must last until the next frame begins
        // and not merely through the UI's turn.
        Assert.False(input.GetKeyDown(KeyCode.Space) || input.GetMouseButtonUp(0) || input.AnyKeyDown);
        Assert.Equal("", input.InputString);
        Assert.Equal(0, clicks);

        // The next frame is the game's again.
        withhold.On = false;
        // The pointer still rests on the button from the frame before. One click in all shows that
        // the withheld click was dropped and not put off.
        input.Device.SetMouseButton(0, true);
        input.Device.SetMouseButton(0, false);
        t.Step();
        Assert.False(input.IsWithheld);
        Assert.Equal(1, clicks);
    }

    private sealed class Withholder : IFrameHook
    {
        public bool On;
        public bool SawClick;

        public void Run(World world, float deltaTime)
        {
            if (!On) return;
            // Read before Withhold, after which the release would no longer be seen. The flag
            // stays set once a click was noticed.
            SawClick |= world.Input.GetMouseButtonUp(0);
            world.Input.Withhold();
        }
    }
}
