/*
 * Builds animator controllers from a JSON description and checks both that they play and that
 * damaged descriptions are refused with a useful message. The tests share the Door text; the error
 * cases swap one fragment of it and pass the result to Build, which resolves clip and behaviour
 * names through two lookups. Since the edits are plain text replacement, changing the spacing or
 * wording of Door can break the cases that search for it.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Platform;
using Platform.Animation;
using Xunit;

namespace Platform.Tests;

public class AnimatorControllerAssetTests
{
    /// <summary>
    /// The default state, Shut, is deliberately not the first in the list, so starting in it shows
    /// that the name is honoured rather than the order.
    /// </summary>
    private const string Door = """
        {
          "Name": "Door",
          "Parameters": [ { "Name": "Open", "Type": "Bool" }, { "Name": "Speed", "Type": "Float", "Default": 2 } ],
          "Layers": [ {
            "Name": "Base Layer", "IkPass": true, "DefaultState": "Shut",
            "States": [
              { "Name": "Swing", "Clip": "swing", "Behaviours": [ "Count" ],
                "Transitions": [ { "To": "Shut", "ExitTime": 1 } ] },
              { "Name": "Shut", "Clip": "rest", "Loop": true }
            ],
            "AnyState": [ { "To": "Swing", "Duration": 0, "Conditions": [ { "Parameter": "Open", "Mode": "If" } ] } ]
          } ]
        }
        """;

    /// <summary>
    /// Clears Open on entry. The any-state transition would otherwise still find its condition true
    /// and could enter Swing again after the return to Shut.
    /// </summary>
    private sealed class Count : StateBehaviour
    {
        /// <summary>
        /// Static because the factory in Build creates the instances and the test holds no
        /// reference to them; the test sets it to 0 before it starts.
        /// </summary>
        public static int Entered;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            Entered++;
            animator.SetBool("Open", false);
        }
    }

    /// <summary>
    /// Shared across the tests in this class. Building Door is expected to put the Loop setting of
    /// Shut on the "rest" clip object itself, so the change outlives a single test.
    /// </summary>
    private static readonly Dictionary<string, AnimationClip> s_Clips = new()
    {
        ["swing"] = new AnimationClip("swing", 0.5f),
        ["rest"] = new AnimationClip("rest", 1f),
    };

    /// <summary>
    /// Both lookups answer null for an unknown name, and the build has to turn that into an error;
    /// the "slam" and "Creak" cases depend on it.
    /// </summary>
    private static AnimatorController Build(string json) =>
        Json.FromJson<AnimatorControllerAsset>(json).Build(
            name => s_Clips.TryGetValue(name, out var clip) ? clip : null,
            name => name == "Count" ? () => new Count() : null);

    [Fact]
    public void ADescribedControllerPlaysLikeABuiltOne()
    {
        using var t = new TestWorld();
        var controller = Build(Door);
        var animator = new GameObject("door").AddComponent<Animator>();
        animator.Controller = controller;
        Count.Entered = 0;

        // Parameter defaults must be readable as soon as the controller is assigned, before the
        // first step.
        Assert.Equal(2f, animator.GetFloat("Speed"));
        Assert.True(controller.BaseLayer.IkPass);
        Assert.True(s_Clips["rest"].Loop);
        t.Step();
        Assert.Equal("Shut", animator.GetCurrentStateInfo(0).State!.Name);

        animator.SetBool("Open", true);
        // The transition has a duration of 0, so a single step is enough to arrive in Swing.
        t.Step();
        Assert.Equal("Swing", animator.GetCurrentStateInfo(0).State!.Name);
        Assert.Equal(1, Count.Entered);
        // Six steps of 0.1 s make 0.6 s, past the 0.5 s swing clip. The exit time of 1 stands for
        // one full play, so the state has gone back to Shut by then.
        t.Step(0.1f, 6);
        Assert.Equal("Shut", animator.GetCurrentStateInfo(0).State!.Name);
        Assert.Equal(1, Count.Entered);
    }

    /// <summary>
    /// Each case swaps a fragment for one with an unknown or duplicate name, and gives the name the
    /// message must quote.
    /// </summary>
    [Theory]
    [InlineData("\"Clip\": \"swing\"", "\"Clip\": \"slam\"", "slam")]
    [InlineData("\"To\": \"Shut\"", "\"To\": \"Ajar\"", "Ajar")]
    [InlineData("\"Parameter\": \"Open\"", "\"Parameter\": \"Closed\"", "Closed")]
    [InlineData("\"Mode\": \"If\"", "\"Mode\": \"Sometimes\"", "Sometimes")]
    [InlineData("\"Type\": \"Bool\"", "\"Type\": \"Colour\"", "Colour")]
    [InlineData("[ \"Count\" ]", "[ \"Creak\" ]", "Creak")]
    [InlineData("\"Name\": \"Shut\", \"Clip\"", "\"Name\": \"Swing\", \"Clip\"", "Swing")]
    public void WhatADescriptionNamesButLacksIsAnErrorThatNamesIt(string from, string to, string named)
    {
        using var t = new TestWorld();
        // Replace returns the text unchanged when the fragment is missing. This check then points
        // to a stale test case instead of a build that failed to throw.
        Assert.Contains(from, Door);
        var error = Assert.Throws<InvalidDataException>(() => Build(Door.Replace(from, to)));
        Assert.Contains("'" + named + "'", error.Message);
        Assert.Contains("Door", error.Message);
    }

    /// <summary>
    /// Positions in the messages count from 1, so a null put at the front of a list is number 1.
    /// Among the numbers, 1e39 lies beyond the float range of about 3.4e38, while 3.4e38, 3e38 and
    /// 1e38 still fit and have to be refused for their size.
    /// </summary>
    [Theory]
    [InlineData("\"Parameters\": [ ", "\"Parameters\": [ null, ", "parameter 1 is empty")]
    [InlineData("\"Layers\": [ {", "\"Layers\": [ null, {", "layer 1 is empty")]
    [InlineData("\"States\": [", "\"States\": [ null,", "state 1 of layer 'Base Layer' is empty")]
    [InlineData("\"Transitions\": [ ", "\"Transitions\": [ null, ", "transition 1 from 'Swing' is empty")]
    [InlineData("\"AnyState\": [ ", "\"AnyState\": [ null, ", "transition 1 from any state of layer 'Base Layer' is empty")]
    [InlineData("\"Conditions\": [ ", "\"Conditions\": [ null, ", "condition 1 of the transition from any state to 'Swing' is empty")]
    [InlineData("[ \"Count\" ]", "[ null ]", "state 'Swing' carries an empty behaviour name")]
    [InlineData("\"Loop\": true", "\"Loop\": true, \"Speed\": 3.4e38", "state 'Shut' has the speed")]
    [InlineData("\"Loop\": true", "\"Loop\": true, \"Speed\": -1", "state 'Shut' has the speed")]
    [InlineData("\"Duration\": 0,", "\"Duration\": 0, \"Offset\": 1e38,", "has the offset")]
    [InlineData("\"Duration\": 0,", "\"Duration\": 1e39,", "bad exit time or duration")]
    [InlineData("\"Mode\": \"If\"", "\"Mode\": \"If\", \"Threshold\": 1e39", "threshold")]
    [InlineData("\"Default\": 2", "\"Default\": 1e39", "parameter 'Speed' has the default")]
    [InlineData("\"Type\": \"Bool\"", "\"Type\": \"Int\", \"Default\": 3e38", "beyond any integer")]
    [InlineData("\"IkPass\": true,", "\"IkPass\": true, \"Weight\": 1e39,", "layer 1 has the weight")]
    public void ADamagedDescriptionIsRefusedSayingWhatAndWhere(string from, string to, string what)
    {
        using var t = new TestWorld();
        Assert.Contains(from, Door);
        var error = Assert.Throws<InvalidDataException>(() => Build(Door.Replace(from, to)));
        Assert.Contains(what, error.Message);
        // The fixed opening has to name the controller even when the damage sits deep inside a
        // layer.
        Assert.StartsWith("The animator controller 'Door' is not usable: ", error.Message);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(1e38f, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void ALaterLayersWeightIsKeptFromZeroToOne(float weight, float expected)
    {
        using var t = new TestWorld();
        // Matches the end of the Layers array together with the closing brace of the document, and
        // inserts a second layer there. The invariant culture keeps the decimal point that JSON
        // requires.
        var twoLayers = Door.Replace("} ]\n}", "}, { \"Name\": \"Upper\", \"Weight\": " + weight.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + ", \"States\": [ { \"Name\": \"Idle\" } ] } ]\n}");
        // Fails if the ending was not found, for example because of different line ends, since
        // there would then be no second layer to look at.
        Assert.NotEqual(Door, twoLayers);
        var controller = Build(twoLayers);
        Assert.Equal(expected, controller.Layers[1].DefaultWeight);
        // A warning naming the layer is due exactly when the weight was changed: one for -5, which
        // becomes 0, and none for 0.25.
        Assert.Equal(weight == expected ? 0 : 1, t.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("'Upper'")));
    }
}
