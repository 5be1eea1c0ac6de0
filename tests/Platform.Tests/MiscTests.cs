/*
 * Covers several small services: random sources, the check of web addresses, the clock, the log
 * file, and two pointer-driven controls. The control test builds a canvas in a test world, sets
 * the state of the input device and steps a frame, since the controls react during frames. The log
 * and the current world are static state, so the tests that touch them close or dispose what they
 * opened.
 */
using System;
using System.IO;
using System.Numerics;
using Platform;
using Platform.UI;
using Xunit;

namespace Platform.Tests;

public class MiscTests
{
    [Theory]
    [InlineData(2, 5)]
    [InlineData(3, 3)]     // equal bounds give that bound
    [InlineData(0, 1)]
    public void RandomIntegersStayInTheHalfOpenRange(int min, int max)
    {
        // A fixed seed makes a failure repeatable.
        var random = new SystemRandomSource(7);
        for (int i = 0; i < 500; i++)
        {
            int v = random.Range(min, max);
            // The first condition is for equal bounds: [3, 3) holds no number, but 3 is the
            // accepted answer.
            Assert.True(v == min || (v >= min && v < max), $"{v} outside [{min}, {max})");
        }
    }

    [Fact]
    public void RandomFloatsStayInTheClosedRangeAndScriptedValuesComeInOrder()
    {
        var random = new SystemRandomSource(7);
        for (int i = 0; i < 500; i++) Assert.InRange(random.Range(-0.05f, 0.05f), -0.05f, 0.05f);

        var scripted = new ScriptedRandomSource().EnqueueInt(4, 99).EnqueueFloat(0.25f);
        // The upper bound is exclusive for integers, so the queued 99 comes out of the second call
        // as 4, the largest value below 5.
        Assert.Equal(4, scripted.Range(2, 5));
        Assert.Equal(4, scripted.Range(2, 5));   // 99 is clamped into the range
        Assert.Equal(0.25f, scripted.Range(0f, 1f));
        Assert.Equal(new[] { "int 2 5", "int 2 5", "float 0 1" }, scripted.Requests);
    }

    [Theory]
    [InlineData("https://example.com/page", "https://example.com/page")]
    [InlineData("http://example.com", "http://example.com/")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("/home/user/page.html", null)]       // an absolute path reads as a file: address
    [InlineData("docs/page.html", null)]
    [InlineData("https://example.com/a b\"c", "https://example.com/a%20b%22c")]
    [InlineData("https://example.com\" --new-window", null)]
    [InlineData("https:///no-host", null)]
    [InlineData("", null)]
    public void OnlyAbsoluteWebAddressesWithAHostAreOpenedAndTheyGoOutEscaped(string url, string? expected)
    {
        // A null expectation means refusal, and then the address must come out as an empty string,
        // not null.
        Assert.Equal(expected is not null, Application.TryGetWebAddress(url, out var address));
        Assert.Equal(expected ?? "", address);
    }

    [Fact]
    public void TheDateComesFromTheWorldsClockAndFromTheMachineWhenThereIsNoWorld()
    {
        var start = new DateTime(2031, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        // The block's end disposes the world, which the second half needs: with no current world,
        // the time must come from the machine.
        using (var world = new World(new ManualClock(start)))
        {
            ((ManualClock)world.Time.Clock).Advance(90);
            Assert.Equal(start.AddSeconds(90), Time.UtcNow);
        }
        Assert.False(World.HasCurrent);
        // A minute either way allows for a slow run while still ruling out the manual clock's year
        // 2031.
        Assert.InRange(Time.UtcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
    }

    [Fact]
    public void TheLogWritesLinesToItsFile()
    {
        using var t = new TestWorld();
        var path = Path.Combine(t.UserData, "engine.log");
        Log.OpenFile(path);
        // Closing in a finally keeps a failed write from leaving the static log attached to this
        // test's file, and it comes before the file is read back.
        try
        {
            Log.Info("Data Loaded");
            Log.Exception(new InvalidOperationException("bad thing"));
        }
        finally
        {
            Log.CloseFile();
        }
        var text = File.ReadAllText(path);
        Assert.Contains("Info Data Loaded", text);
        Assert.Contains("bad thing", text);
    }

    [Fact]
    public void AToggleFlipsOnClickAndASliderFollowsThePointer()
    {
        using var t = new TestWorld();
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var toggleRect = UIElement.Create("toggle", canvas.Transform);
        // The canvas centre is at x = 640, so an offset of -300 puts the toggle under the pointer
        // at 340.
        toggleRect.AnchoredPosition = new Vector2(-300, 0);
        toggleRect.GameObject.AddComponent<Image>();
        var toggle = toggleRect.GameObject.AddComponent<Toggle>();
        bool? reported = null;
        toggle.OnValueChanged.AddListener(v => reported = v);

        var sliderRect = UIElement.Create("slider", canvas.Transform);
        sliderRect.SizeDelta = new Vector2(200, 20);
        sliderRect.GameObject.AddComponent<Image>();
        var slider = sliderRect.GameObject.AddComponent<Slider>();

        var device = t.World.Input.Device;
        device.MoveMouse(new Vector2(340, 360));
        // Press and release go into separate frames, so that each is seen and the two make a
        // click.
        device.SetMouseButton(0, true);
        t.Step();
        device.SetMouseButton(0, false);
        t.Step();
        Assert.True(toggle.IsOn);
        Assert.True(reported);

        device.MoveMouse(new Vector2(590, 360));    // a quarter along the bar (540..740)
        // With the left end at 540 and a width of 200, x = 590 gives (590 - 540) / 200 = 0.25.
        device.SetMouseButton(0, true);
        t.Step();
        Assert.Equal(0.25f, slider.Value, 3);
        device.MoveMouse(new Vector2(800, 360));    // dragged past the end
        // The button is still down, so the drag goes on; 800 would give 1.3, which is held at 1.
        t.Step();
        Assert.Equal(1f, slider.Value);
        device.SetMouseButton(0, false);
        t.Step();
    }
}
