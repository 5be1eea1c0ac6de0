using System;
using System.Collections.Generic;
using System.IO;
using Platform;
using Platform.Animation;
using Xunit;

namespace Platform.Tests;

public class AnimatorControllerAssetTests
{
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

    private sealed class Count : StateBehaviour
    {
        public static int Entered;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
        {
            Entered++;
            animator.SetBool("Open", false);
        }
    }

    private static readonly Dictionary<string, AnimationClip> s_Clips = new()
    {
        ["swing"] = new AnimationClip("swing", 0.5f),
        ["rest"] = new AnimationClip("rest", 1f),
    };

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

        Assert.Equal(2f, animator.GetFloat("Speed"));
        Assert.True(controller.BaseLayer.IkPass);
        Assert.True(s_Clips["rest"].Loop);
        t.Step();
        Assert.Equal("Shut", animator.GetCurrentStateInfo(0).State!.Name);

        animator.SetBool("Open", true);
        t.Step();
        Assert.Equal("Swing", animator.GetCurrentStateInfo(0).State!.Name);
        Assert.Equal(1, Count.Entered);
        t.Step(0.1f, 6);
        Assert.Equal("Shut", animator.GetCurrentStateInfo(0).State!.Name);
        Assert.Equal(1, Count.Entered);
    }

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
        Assert.Contains(from, Door);
        var error = Assert.Throws<InvalidDataException>(() => Build(Door.Replace(from, to)));
        Assert.Contains("'" + named + "'", error.Message);
        Assert.Contains("Door", error.Message);
    }
}
