/*
 * Runs typewriterUI and typewriterUI_v2 on labels inside a GameWorld, in frames of a hundredth of
 * a second, and compares the label's text with what should show at that moment. The first group
 * adds typewriterUI beside a label and lets the first frame start it; Watch turns the frames into
 * a list of changes with times. The second group gets its writer from BuildWriter and starts it by
 * a collision, by a direct call or by enabling it. Labels must have their text before typing
 * starts, since that text is what gets typed.
 */
using System.Collections.Generic;
using System.Linq;
using Game.Shell;
using Platform;
using Platform.UI;
using Xunit;

namespace Game.Tests;

public sealed class TypewriterTests
{
    /// <summary>
    /// One frame is a tenth of the 0.1 s between characters, so each intermediate text stays for
    /// about ten frames and Watch can't miss one.
    /// </summary>
    private const float Dt = 0.01f;

    /// <summary>Steps for <paramref name="seconds"/> and returns every value the label took after each frame, with the time it first showed.</summary>
    private static List<(string Text, float At)> Watch(GameWorld g, TextLabel label, float seconds)
    {
        var seen = new List<(string Text, float At)>();
        int frames = (int)(seconds / Dt);
        // The loop includes its upper bound, so there is one step more than the division gives.
        // The first step is recorded as time 0, which is why a writer without a delay is expected
        // to show its first character at 0.
        for (int i = 0; i <= frames; i++)
        {
            g.Step(Dt);
            // Only changes are kept, so a text that stays for ten frames gives one entry. The
            // count is tested first because seen[^1] would throw on an empty list.
            if (seen.Count == 0 || label.Text != seen[^1].Text) seen.Add((label.Text, i * Dt));
        }
        return seen;
    }

    /// <summary>
    /// The lead text goes one step after the last character: "AB" with "_" shows its characters at
    /// 0 and 0.1 s and loses the lead at 0.2 s. With an empty lead that last step changes nothing,
    /// so the row has one entry fewer.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        // text, lead, lead before the delay, delay, what the label shows in turn (after each frame), when each appears;
        // without a delay the first character shows in the frame the writer starts
        new object[] { "AB", "_", false, 0f, new[] { "A_", "AB_", "AB" }, new[] { 0f, 0.1f, 0.2f } },
        new object[] { "AB", "_", true, 1f, new[] { "_", "A_", "AB_", "AB" }, new[] { 0f, 1f, 1.1f, 1.2f } },
        new object[] { "AB", "", false, 0f, new[] { "A", "AB" }, new[] { 0f, 0.1f } },
        new object[] { "ab", "<|", false, 0.5f, new[] { "", "a<|", "ab<|", "ab" }, new[] { 0f, 0.5f, 0.6f, 0.7f } },
        new object[] { "", "_", false, 0f, new[] { "" }, new[] { 0f } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheLabelIsTypedOneCharacterPerStepWithItsLeadTextFollowing(string text, string lead, bool leadFirst, float delay, string[] shows, float[] at)
    {
        using var g = new GameWorld();
        var go = new GameObject("Label");
        var label = go.AddComponent<Text>();
        label.Text = text;
        var writer = go.AddComponent<typewriterUI>();
        // The settings are made after the component is added but before the first step, which is
        // when the writer starts and reads them.
        writer.leadingChar = lead;
        writer.leadingCharBeforeDelay = leadFirst;
        writer.delayBeforeStart = delay;
        // The slowest row ends 0.2 s after its delay, so the extra half second also catches a
        // change that should not come.
        var seen = Watch(g, label, delay + 0.5f); // the first frame starts the writer
        Assert.Equal(shows, seen.Select(s => s.Text));
        for (int i = 0; i < shows.Length; i++)
        {
            // The millisecond below allows for float rounding; the 25 ms above allow the change to
            // come about two frames late. The texts were compared first, so seen has an entry for
            // each index.
            Assert.InRange(seen[i].At, at[i] - 0.001f, at[i] + 0.025f);
        }
    }

    [Theory]
    [InlineData("x")]   // shorter than the lead text
    [InlineData("")]
    public void ALabelChangedFromOutsideMidTypingLosesAtMostWhatItHoldsAndTypingGoesOn(string outside)
    {
        using var g = new GameWorld();
        var go = new GameObject("Label");
        var label = go.AddComponent<Text>();
        label.Text = "abc";
        go.AddComponent<typewriterUI>().leadingChar = "<|";
        g.Step(Dt);
        Assert.Equal("a<|", label.Text);

        // The writer is about to remove its two-character lead from a label that holds one
        // character or none. The label is emptied instead, then "b" and "c" are typed: "b<|",
        // "bc<|", "bc". The "a" is not typed again.
        label.Text = outside;
        g.Run(0.5f, Dt);
        Assert.Equal("bc", label.Text);
        // Cutting more characters than the label holds would raise an exception, so the error list
        // is checked as well as the text.
        Assert.Empty(g.Errors);
    }

    [Theory]
    [InlineData("x", "x")]     // shorter than the lead text: left as it is
    [InlineData("xy", "")]     // exactly the lead's length: cut
    [InlineData("xyz", "x")]
    public void AtTheEndTheLeadIsCutOnlyFromALabelThatHoldsAtLeastAsManyCharacters(string outside, string left)
    {
        using var g = new GameWorld();
        var go = new GameObject("Label");
        var label = go.AddComponent<Text>();
        // With one character the first step types the whole text and only the final cut is left.
        // That cut differs from the one between characters: a label too short for it keeps its
        // text.
        label.Text = "a";
        go.AddComponent<typewriterUI>().leadingChar = "<|";
        g.Step(Dt);
        Assert.Equal("a<|", label.Text);

        label.Text = outside;   // during the wait after the last character
        g.Run(0.2f, Dt);
        Assert.Equal(left, label.Text);
    }

    [Fact]
    public void WithBothLabelKindsTheStyledTextIsTypedIntoBoth()
    {
        using var g = new GameWorld();
        var go = new GameObject("Label");
        go.AddComponent<Text>().Text = "plain";
        go.AddComponent<StyledText>().Text = "<b>x</b>";
        go.AddComponent<typewriterUI>();
        g.Step(Dt);
        // "<b>x</b>" has eight characters, so even typed one at a time it is done in under a
        // second. Both labels must end with the styled text, which shows that "plain" was dropped.
        g.Run(2f, Dt);
        Assert.Equal("<b>x</b>", go.GetComponent<Text>()!.Text);
        Assert.Equal("<b>x</b>", go.GetComponent<StyledText>()!.Text);
    }

    /// <summary>
    /// Builds a v2 writer with a "|" lead, an indicator and a follow-up object, both switched off
    /// so that a test can see the writer switch them on. The variables are filled inside the
    /// callback, so g.Scene has to run it before it returns; otherwise the tuple would hold nulls.
    /// </summary>
    private static (typewriterUI_v2 Writer, TextLabel Label, GameObject Typing, GameObject Done) BuildWriter(GameWorld g, string text, bool styled)
    {
        typewriterUI_v2 writer = null!;
        TextLabel label = null!;
        GameObject typing = null!, done = null!;
        g.Scene(() =>
        {
            var go = new GameObject("Dialogue");
            label = styled ? go.AddComponent<StyledText>() : go.AddComponent<Text>();
            label.Text = text;
            typing = new GameObject("Typing");
            typing.SetActive(false);
            done = new GameObject("Next");
            done.SetActive(false);
            writer = go.AddComponent<typewriterUI_v2>();
            // Only one of the two label fields is set. That choice decides whether the writer
            // types the styled or the plain way, which the tests below tell apart.
            if (styled) writer.styledText = (StyledText)label;
            else writer.text = (Text)label;
            writer.leadingChar = "|";
            writer.typing = typing;
            writer.toactivate.Add(done);
            writer.startOnCollision = true;
        });
        return (writer, label, typing, done);
    }

    [Theory]
    [InlineData(typewriterUI_v2.options.complete, "Hello")]
    [InlineData(typewriterUI_v2.options.clear, "")]
    public void LeavingTheCollisionMidTypingLeavesTheChosenTextAndTypingStops(typewriterUI_v2.options exit, string left)
    {
        using var g = new GameWorld();
        var (writer, label, _, done) = BuildWriter(g, "Hello", styled: true);
        writer.collisionExitOptions = exit;
        g.World.RaiseCollision2D(true, writer.GameObject, new Collision2D(null));
        Assert.Contains("Collision!", g.Logged());
        // The characters come at about 0, 0.1 and 0.2 s, so 0.25 s falls midway between the third
        // and the fourth and a frame more or less does not matter.
        g.Run(0.25f, Dt);
        Assert.Equal("Hel|", label.Text);

        g.World.RaiseCollision2D(false, writer.GameObject, new Collision2D(null));
        // The chosen text must be there at once, before another frame runs. The second check, a
        // second later, would catch typing that went on, as the remaining "lo" needs far less
        // time.
        Assert.Equal(left, label.Text);
        g.Run(1f, Dt);
        Assert.Equal(left, label.Text);
        Assert.False(done.ActiveSelf, "an interrupted text should not switch on what follows it");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyStyledTypingShowsTheIndicatorAndOnCompletionHidesItAndSwitchesOnWhatFollows(bool styled)
    {
        using var g = new GameWorld();
        var (writer, label, typing, done) = BuildWriter(g, "Hi", styled);
        writer.StartTypewriter();
        g.Step(Dt);
        Assert.Equal(styled, typing.ActiveSelf);
        // "Hi" needs about 0.2 s: two characters and the removal of the lead. The plain way ends
        // with the same text but leaves the follow-up object off and logs no "Complete".
        g.Run(0.3f, Dt);
        Assert.Equal("Hi", label.Text);
        Assert.False(typing.ActiveSelf);
        Assert.Equal(styled, done.ActiveSelf);
        Assert.Equal(styled, g.Logged().Contains("Complete"));
    }

    [Fact]
    public void StartOnEnableTypesAgainFromEmptyEachTimeTheWriterIsEnabled()
    {
        using var g = new GameWorld();
        var (writer, label, _, _) = BuildWriter(g, "Hey", styled: false);
        writer.startOnEnable = true;
        // The flag is set on a writer that already exists, so it is switched off and on to give it
        // an enabling with the flag in force.
        writer.Enabled = false;
        writer.Enabled = true;
        Assert.Contains("On Enable!", g.Logged());
        g.Run(0.5f, Dt);
        Assert.Equal("Hey", label.Text);

        writer.Enabled = false;
        writer.Enabled = true;
        g.Step(Dt);
        // "H|" shows both that the label was emptied first and that the writer still knows the
        // full text, although the label held the finished "Hey".
        Assert.Equal("H|", label.Text);
    }
}
