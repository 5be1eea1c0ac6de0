/*
 * Checks three things about a character: how it rates a player's view of it, how it names the
 * triggers it sends, and that it still receives packets after being switched off and on. The
 * rating needs only a bare world, the triggers need a live session with the loopback service, and
 * the last test registers an agent by hand and dispatches locally.
 */
using System;
using System.Linq;
using System.Numerics;
using Platform;
using Velmora.Util;
using Xunit;

namespace Velmora.Runtime.Tests
{
    public class CharacterTests
    {
        /// <summary>
        /// The first three numbers are the player's position, with the character at the origin
        /// looking along +Z. -1 means out of sight. At x = 3, z = 2 the player is 56.3° to the
        /// side, beyond the 45° half cone; at x = 1.9 it is 43.5°, and a player looking along -Z is
        /// off by that same angle.
        /// </summary>
        [Theory]
        [InlineData(0f, 0f, 2f, 180f, 0f)]       // the player looks straight at the character
        [InlineData(0f, 0f, 2f, 90f, 90f)]      // the player looks aside: as far off the view as that
        [InlineData(0f, 0f, 11f, 180f, -1f)]    // beyond the sight distance
        [InlineData(-3f, 0f, 2f, 180f, -1f)]    // left of the character's 90° cone
        [InlineData(3f, 0f, 2f, 180f, -1f)]     // right of it
        [InlineData(1.9f, 0f, 2f, 180f, 43.53f)] // just inside the cone
        public void TheRatingIsHowFarOffThePlayersViewTheCharacterIsWithinItsSight(float x, float y, float z, float playerYaw, float expected)
        {
            using var world = new World(new ManualClock());
            var ann = new GameObject("Ann").AddComponent<VelmoraCharacter>();
            var playerForward = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromYawPitchRoll(playerYaw * MathF.PI / 180f, 0, 0));
            float rating = ann.Rate(Vector3.Zero, Vector3.UnitZ, new Vector3(x, y, z), playerForward);
            Assert.Equal(expected, rating, 1);
        }

        [Fact]
        public void TriggersGoToTheAgentByTheirShortName()
        {
            using var c = new Conversation();
            var ann = c.Start();
            c.StepUntil(() => VelmoraController.State == ControllerStates.Connected && c.Service.Record.Sessions.Count == 1, "the session");
            ann.SendTrigger("workspaces/w1/triggers/greet");
            ann.SendTrigger("wave");
            // The separator occurs twice here, so there is no single short name and the text is
            // sent unchanged.
            ann.SendTrigger("a/triggers/b/triggers/c");
            c.StepUntil(() => c.Service.Record.Packets.Count(p => p.Packet.Custom != null) == 3, "three triggers at the service");

            var triggers = c.Service.Record.Packets.Where(p => p.Packet.Custom != null).Select(p => p.Packet).ToArray();
            Assert.Equal(new[] { "greet", "wave", "a/triggers/b/triggers/c" }, triggers.Select(t => t.Custom.Name));
            Assert.All(triggers, t => Assert.Equal(Conversation.AnnAgent, t.Routing.Target.Name));
        }

        [Fact]
        public void ACharacterSwitchedOffAndOnListensAgain()
        {
            using var c = new Conversation();
            var ann = c.Start(autoStart: false);
            // Without a started session nothing ties Ann to an agent name, and the line dispatched
            // below could not find her.
            ann.RegisterLiveSession(Conversation.AnnAgent);
            c.Step();
            ann.Enabled = false;
            ann.Enabled = true;
            var line = new Velmora.Packets.TextEvent { Text = "hi", Routing = Velmora.Packets.Routing.FromPlayerToAgent(Conversation.AnnAgent) };
            c.Controller.Dispatch(line);
            // Exactly one entry: none would mean she stopped listening when switched off, two that
            // switching on again subscribed her twice.
            Assert.Equal("hi", Assert.Single(ann.History.History).Event.Text);
        }
    }
}
