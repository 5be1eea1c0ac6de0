/*
 * Checks the conversation history: which lines are shown, when a player's line interrupts the
 * agent, and when an interaction counts as completed. Lines enter through AddText, an agent line
 * becomes visible once StartUtterance reports its audio, and CompleteUtterance and
 * AddInteractionEnd close things off. AddText returns a cancel message when the service has to be
 * told to stop an interaction, and null otherwise. The tests need no world or service; they build
 * packets by hand and call Interactions directly.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Velmora.Collections;
using Velmora.Packets;
using Xunit;

namespace Velmora.Runtime.Tests
{
    public class InteractionsTests
    {
        private const string Agent = "agent-ann";

        /// <summary>
        /// PacketId takes the utterance before the interaction, the reverse of this helper's own
        /// parameters. Calling it twice with one utterance gives the same ids, which is how a test
        /// sends more text for a line already listed.
        /// </summary>
        private static TextEvent Line(bool fromPlayer, string interaction, string utterance, string text = "line")
        {
            return new TextEvent
            {
                Text = text,
                PacketId = new PacketId("p-" + utterance, utterance, interaction),
                Routing = fromPlayer ? Routing.FromPlayerToAgent(Agent) : Routing.FromAgentToPlayer(Agent),
            };
        }

        private static Interactions Recording(List<(InteractionStatus Status, List<HistoryItem> Items)> events)
        {
            var history = new Interactions(6);
            // Attached before any line is added, so the list receives the events from the very
            // first change.
            history.Event.AddListener((status, items) => events.Add((status, items)));
            return history;
        }

        /// <summary>The agent says u1 of interaction i1 and its audio is playing.</summary>
        private static Interactions AgentSpeaking(out PacketId playing)
        {
            var history = new Interactions(6);
            history.AddText(Line(true, "i1", "p1"));
            history.AddText(Line(false, "i1", "u1"));
            playing = new PacketId("a-u1", "u1", "i1");
            // Sets the current utterance. Without this call the agent counts as silent and a
            // player's line has nothing to interrupt.
            history.StartUtterance(playing);
            return history;
        }

        [Theory]
        [InlineData(true, "i1", false)]   // the player adds to the interaction that is playing
        [InlineData(false, "i2", false)]  // an agent line never interrupts
        [InlineData(true, "i2", true)]    // the player starts a new interaction over the agent
        public void OnlyAPlayersLineOfANewInteractionInterruptsTheAgent(bool fromPlayer, string interaction, bool interrupts)
        {
            // The agent is playing u1 of i1. In the last row the player's line belongs to i2, so
            // i1 is canceled, the message names u1, and u1 leaves the history. In the other two
            // rows the playback goes on untouched.
            var history = AgentSpeaking(out _);
            var cancel = history.AddText(Line(fromPlayer, interaction, "x"));
            Assert.Equal(interrupts, cancel != null);
            Assert.Equal(interrupts, history.IsInteractionCanceled("i1"));
            Assert.Equal(interrupts, history.CurrentUtterance == null);
            if (interrupts)
            {
                Assert.Equal("i1", cancel!.InteractionId);
                Assert.Equal(new[] { "u1" }, cancel.UtteranceIds);
                Assert.DoesNotContain(history.History, item => item.UtteranceId == "u1");
            }
        }

        [Fact]
        public void APlayersLineWhileNothingPlaysNeverInterrupts()
        {
            var history = new Interactions(6);
            history.AddText(Line(false, "i1", "u1"));
            // The agent's line is listed but its audio has not started, so even a player's line of
            // a new interaction cancels nothing.
            Assert.Null(history.AddText(Line(true, "i2", "p2")));
            Assert.False(history.IsInteractionCanceled("i1"));
        }

        [Fact]
        public void AnInterruptionWhoseUtteranceIsNotListedSendsNoCancelButStillCancels()
        {
            var history = new Interactions(6);
            // Audio starts for an utterance whose text was never added. The interruption finds no
            // utterance to name, so there is no message to send, yet i1 is still marked as
            // canceled.
            history.StartUtterance(new PacketId("a", "u-gone", "i1"));
            Assert.Null(history.AddText(Line(true, "i2", "p2")));
            Assert.True(history.IsInteractionCanceled("i1"));
        }

        [Fact]
        public void EachLaterLineOfACanceledInteractionIsAnsweredWithAnotherCancelAndNotShown()
        {
            var history = AgentSpeaking(out _);
            history.AddText(Line(true, "i2", "p2"));
            for (int i = 0; i < 2; i++)
            {
                // The agent's text can arrive after the interruption. Each such line gets its own
                // cancel naming just that utterance, the second time as well as the first.
                var followUp = history.AddText(Line(false, "i1", "u9"));
                Assert.NotNull(followUp);
                Assert.Equal("i1", followUp!.InteractionId);
                Assert.Equal(new[] { "u9" }, followUp.UtteranceIds);
            }
            // Starting the audio would normally reveal the line; for a canceled interaction it
            // must stay hidden.
            history.StartUtterance(new PacketId("a", "u9", "i1"));
            Assert.DoesNotContain(history.History, item => item.UtteranceId == "u9");
        }

        [Fact]
        public void AnAgentLineShowsOnlyOnceItsAudioStartsAndMoreTextReplacesItInPlace()
        {
            var events = new List<(InteractionStatus Status, List<HistoryItem> Items)>();
            var history = Recording(events);
            history.AddText(Line(true, "i1", "p1", "hi"));
            history.AddText(Line(false, "i1", "u1", "Hel"));
            Assert.Equal(new[] { "hi" }, history.History.Select(i => i.Event.Text));
            history.AddText(Line(false, "i1", "u1", "Hello"));
            history.StartUtterance(new PacketId("a", "u1", "i1"));
            // The newest line comes first, and u1 appears once with its later text because the
            // second packet replaced the first.
            Assert.Equal(new[] { "Hello", "hi" }, history.History.Select(i => i.Event.Text));
            // Three added lines and one started utterance make four events, so adding a line
            // raises one even while that line is still hidden.
            Assert.Equal(4, events.Count);
            Assert.All(events, e => Assert.Equal(InteractionStatus.HistoryChanged, e.Status));
            Assert.Equal(2, events[^1].Items.Count);
        }

        [Fact]
        public void TheListShowsSixAndKeepsTwentyTwo()
        {
            var history = new Interactions(6);
            for (int i = 1; i <= 7; i++) history.AddText(Line(true, "i" + i, "p" + i, "line " + i));
            Assert.Equal(Enumerable.Range(2, 6).Reverse().Select(i => "line " + i), history.History.Select(h => h.Event.Text));

            // Agent lines not heard yet are listed but hidden; the 23rd item pushes the oldest out.
            history = new Interactions(6);
            history.AddText(Line(true, "i0", "p0", "first"));
            // One player line and 21 hidden agent lines make 22 items, so "first" is still kept.
            // The next line is the 23rd and pushes it out, leaving nothing visible because the
            // agent lines are unheard.
            for (int i = 1; i <= 21; i++) history.AddText(Line(false, "i" + i, "u" + i));
            Assert.Equal(new[] { "first" }, history.History.Select(h => h.Event.Text));
            history.AddText(Line(false, "i22", "u22"));
            Assert.Empty(history.History);
        }

        [Fact]
        public void TheInteractionEndCompletesOnlyAHeardInteractionWhoseAudioIsNotPlaying()
        {
            var events = new List<(InteractionStatus Status, List<HistoryItem> Items)>();
            var history = Recording(events);
            history.AddText(Line(false, "i1", "u1"));
            history.AddInteractionEnd("i1");                   // not heard yet
            var playing = new PacketId("a", "u1", "i1");
            history.StartUtterance(playing);
            history.AddInteractionEnd("i1");                   // still playing
            Assert.DoesNotContain(events, e => e.Status == InteractionStatus.InteractionCompleted);
            history.CompleteUtterance(playing);
            // The first end came before the audio started and the second while it was playing, and
            // neither completed anything. Only once the utterance is finished does an end lead to
            // the one completion event, which carries u1.
            history.AddInteractionEnd("i1");
            var completed = Assert.Single(events, e => e.Status == InteractionStatus.InteractionCompleted);
            Assert.Equal("u1", Assert.Single(completed.Items).UtteranceId);
        }

        [Fact]
        public void ClearForgetsTheHistoryButNotWhatWasCanceled()
        {
            var history = AgentSpeaking(out _);
            history.AddText(Line(true, "i2", "p2"));
            history.Clear();
            Assert.Empty(history.History);
            // The canceled mark outlives the list, so i1 is still recognized as canceled after a
            // clear.
            Assert.True(history.IsInteractionCanceled("i1"));
        }

        [Fact]
        public void TheLookupMapHoldsOneFewerThanItsLimitAndReAddingMovesAKeyToTheNewest()
        {
            // A limit of 70 leaves room for 69 entries, which the loop fills with k0 to k68.
            // Adding k0 again moves it to the newest place, so k69 pushes out k1 instead.
            var map = new LimitedSizeDictionary<string, int>(70);
            for (int i = 0; i < 69; i++) map.Add("k" + i, i);
            Assert.Equal(69, map.Count);
            map.Add("k0", 0);                                 // k0 becomes the newest, k1 the oldest
            map.Add("k69", 69);
            Assert.Equal(69, map.Count);
            Assert.True(map.ContainsKey("k0"));
            Assert.False(map.ContainsKey("k1"));
            // The map does not offer its keys for listing; callers can only look up a key they
            // already know.
            Assert.Throws<NotSupportedException>(() => map.Keys);
        }
    }
}
