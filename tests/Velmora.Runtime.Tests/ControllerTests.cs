/*
 * Checks how the controller picks a character, reacts to failures, shares the microphone,
 * reconnects, reports its state and quits. Each test builds a Conversation, which brings up a
 * loopback service, a stepped world and a controller, and whose disposal ends the world before the
 * service. All but the capture test start it with autoStart false and then call the controller
 * directly or step frames by hand. Outcomes are read from event lists, from the log and from
 * VelmoraController.State, which is static and so belongs to no single controller instance.
 */
using System;
using System.Collections.Generic;
using Platform;
using Velmora.Util;
using Xunit;

namespace Velmora.Runtime.Tests
{
    /// <summary>The controller's own decisions, driven on the main thread without a session.</summary>
    public class ControllerTests
    {
        /// <summary>
        /// The lowest priority that is not negative wins, and zero counts as in view: { 0, 5 }
        /// picks index 0. A tie such as { 3, 3 } goes to the earlier character, and a negative
        /// priority rules a character out, so { -1, 2 } picks index 1. An expected value of -1
        /// stands for nobody.
        /// </summary>
        [Theory]
        [InlineData(new[] { 0f, 5f }, 0)]
        [InlineData(new[] { 5f, 0f }, 1)]
        [InlineData(new[] { 3f, 3f }, 0)]
        [InlineData(new[] { -1f, 2f }, 1)]
        [InlineData(new[] { -1f, -1f }, -1)]
        public void TheCharacterClosestToTheViewIsChosenDeadAheadIncluded(float[] priorities, int expected)
        {
            using var c = new Conversation();
            var characters = new List<VelmoraCharacter> { c.Start(autoStart: false) };
            characters.Add(c.AddCharacter("workspaces/w/characters/bob", "Bob", c.Controller.Transform));
            for (int i = 0; i < priorities.Length; i++) characters[i].Priority = priorities[i];
            var changes = new List<(VelmoraCharacter? Old, VelmoraCharacter? New)>();
            c.Controller.OnCharacterChanged += (o, n) => changes.Add((o, n));

            c.Controller._SelectCharacter();
            // The second pass sees the same priorities and must raise nothing, which is why one
            // change is expected below rather than two.
            c.Controller._SelectCharacter();

            var chosen = expected < 0 ? null : characters[expected];
            Assert.Equal(chosen == null ? 0 : 1, changes.Count);
            if (chosen != null) Assert.Same(chosen, changes[0].New);
        }

        [Fact]
        public void LosingSightOfEveryoneRaisesAChangeToNoneButReadsAsTheFirstCharacter()
        {
            using var c = new Conversation();
            var ann = c.Start(autoStart: false);
            ann.Priority = 4f;
            c.Controller._SelectCharacter();
            var changes = new List<(VelmoraCharacter? Old, VelmoraCharacter? New)>();
            // Subscribing only after Ann was selected keeps that first change out of the list, so
            // it holds the loss alone.
            c.Controller.OnCharacterChanged += (o, n) => changes.Add((o, n));

            ann.Priority = -1f;
            c.Controller._SelectCharacter();

            Assert.Equal(new (VelmoraCharacter?, VelmoraCharacter?)[] { (ann, null) }, changes);
            // The event reports null, yet CurrentCharacter still returns Ann, so code that needs
            // to know whether anyone is in view cannot rely on this property.
            Assert.Same(ann, c.Controller.CurrentCharacter);
        }

        [Fact]
        public void InactivityCloseWaitsToReconnectAndLeavesLaterFailuresQueued()
        {
            using var c = new Conversation();
            c.Start(autoStart: false);
            c.Controller.Client.Errors.Enqueue(new Exception("Status(StatusCode=\"Aborted\", Detail=\"closed due to inactivity\")"));
            c.Controller.Client.Errors.Enqueue(new Exception("later failure"));

            // One call takes one error off the queue: the inactivity text leads to LostConnect,
            // and the later failure stays for another call.
            c.Controller._JudgeFailures();

            Assert.Equal(ControllerStates.LostConnect, VelmoraController.State);
            Assert.Single(c.Controller.Client.Errors);
        }

        /// <summary>
        /// Each inactivity failure draws the next back-off between the current value and twice that
        /// value. From 0.2 the scripted draws give 0.3, 0.5 and 1.0, so the requested ranges are
        /// 0.2 to 0.4, 0.3 to 0.6 and 0.5 to 1. The message "other" draws nothing and is only
        /// logged; the last range still starts at 0.5, which shows that it does not reset the
        /// back-off either.
        /// </summary>
        [Fact]
        public void BackOffGrowsByARandomFactorOfOneToTwoAndIsNeverReset()
        {
            using var c = new Conversation();
            c.Start(autoStart: false);
            var random = new ScriptedRandomSource().EnqueueFloat(0.3f, 0.5f, 1.0f);
            c.World.Random = random;
            foreach (var message in new[] { "inactivity", "inactivity", "other", "inactivity" })
            {
                c.Controller.Client.Errors.Enqueue(new Exception(message));
                c.Controller._JudgeFailures();
            }

            Assert.Equal(new[] { "float 0.2 0.4", "float 0.3 0.6", "float 0.5 1" }, random.Requests);
            Assert.Equal(1.0f, c.Controller.BackOffTime);
            Assert.Contains(c.LogTexts(), l => l.EndsWith(": other", StringComparison.Ordinal));
        }

        [Fact]
        public void CaptureGoesToOneAgentAtATimeAndAPendingRequestCanBeWithdrawn()
        {
            using var c = new Conversation();
            c.Start();
            c.StepUntil(() => c.Controller.CanSend, "the session: the microphone opens only within one");
            var capture = c.Controller.GameObject.AddComponent<AudioCapture>();
            c.Controller.m_Capture = capture;

            c.Controller.StartAudioCapture("agent-a");
            // Only the agent that holds the capture can end it, so this call from agent-b has to
            // leave agent-a's capture running.
            c.Controller.EndAudioCapture("agent-b");
            c.Step();
            Assert.True(VelmoraController.IsCapturing);

            // The request by agent-c comes while agent-a holds the microphone. It is withdrawn
            // before agent-a finishes, so the step after both calls must not open the microphone
            // again; the single "Capture started." line confirms it.
            c.Controller.StartAudioCapture("agent-c");
            c.Step();
            c.Controller.EndAudioCapture("agent-c");
            c.Controller.EndAudioCapture("agent-a");
            Assert.False(capture.IsCapturing);
            c.Step();

            Assert.False(capture.IsCapturing);
            var log = c.LogTexts();
            Assert.Single(log, l => l == "Capture started.");
            Assert.Single(log, l => l == "Capture ended.");
        }

        [Fact]
        public void ReconnectBeforeAnySceneLoadIsAnErrorNotAConnection()
        {
            using var c = new Conversation();
            c.Start(autoStart: false);
            c.Controller.Reconnect();
            Assert.Equal(ControllerStates.Error, VelmoraController.State);
            Assert.Contains("No sessionKey to start Velmora session, use CreateWorld first.", c.LogTexts());
        }

        [Fact]
        public void SettingTheCurrentStateAgainRaisesNothing()
        {
            using var c = new Conversation();
            c.Start(autoStart: false);
            // The first assignment has to be a real change for the list to hold one entry; the
            // second equals the current state and adds none.
            VelmoraController.State = ControllerStates.Error;
            VelmoraController.State = ControllerStates.Error;
            Assert.Equal(new[] { ControllerStates.Error }, c.States);
        }

        [Fact]
        public void ReleasingEscapeQuits()
        {
            using var c = new Conversation();
            c.Start(autoStart: false);
            c.World.Input.Device.SetKey(KeyCode.Escape, true);
            // The frame with the key held down must not quit. Quitting is tied to the release,
            // which needs a second step to be noticed.
            c.Step();
            Assert.False(c.World.QuitRequested);
            c.World.Input.Device.SetKey(KeyCode.Escape, false);
            c.Step();
            Assert.True(c.World.QuitRequested);
        }
    }
}
