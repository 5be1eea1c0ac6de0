/*
 * Tests the way back from a conversation to the runtime browser, called on the player or directly
 * on the lobby canvas. ChatFixture supplies the player, controller, camera and chat canvas, and
 * Lobby adds the browser's side and links the two through m_RTCanvas. A test that leaves Lobby out
 * has a player with no browser to return to.
 */
using System.Numerics;
using Platform;
using Velmora.Runtime;
using Velmora.Studio;
using Xunit;

namespace Velmora.Samples.Tests
{
    public class LobbyTests
    {
        /// <summary>
        /// Both the canvas and its camera start inactive, so finding them active afterwards shows
        /// that the return switched them on.
        /// </summary>
        private static RuntimeCanvas Lobby(ChatFixture c, out GameObject uiCamera)
        {
            var go = new GameObject("Runtime Canvas");
            go.SetActive(false);
            var lobby = go.AddComponent<RuntimeCanvas>();
            uiCamera = new GameObject("UI Camera");
            uiCamera.SetActive(false);
            lobby.m_VelmoraPlayer = c.Player.GameObject;
            lobby.m_UICamera = uiCamera;
            c.Player.m_RTCanvas = lobby;
            return lobby;
        }

        [Fact]
        public void BackToTheLobbyEndsTheConversationAndShowsTheBrowserWhereThePlayerStarted()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            var lobby = Lobby(c, out var uiCamera);
            c.Player.m_InitPosition = new Vector3(1f, 2f, 3f);
            c.Player.m_InitRotation = new Vector3(0f, 90f, 0f);
            c.Player.Transform.Position = new Vector3(5f, 5f, 5f);

            c.Player.BackToLobby();
            // The frame lets the destruction finish before the checks; a destroyed engine object
            // then converts to false.
            w.Step();

            Assert.Contains(w.Lines, l => l.Text == "Destroy it");
            Assert.False(c.Controller, "the controller should be destroyed");
            Assert.False(c.Ann, "the characters under the controller go with it");
            Assert.True(lobby.GameObject.ActiveSelf);
            Assert.False(c.Player.GameObject.ActiveSelf);
            Assert.True(uiCamera.ActiveSelf);
            Assert.False(c.ChatCanvas.ActiveSelf);
            Assert.True(c.Camera.Enabled);
            Assert.Equal(new Vector3(1f, 2f, 3f), c.Player.Transform.Position);
            Assert.Equal(90f, c.Player.Transform.EulerAngles.Y, 3);
        }

        [Fact]
        public void WithoutAControllerTheLobbyOnlySwitchesThePlayerAndItsCamera()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            var lobby = Lobby(c, out var uiCamera);
            EngineObject.Destroy(c.Controller.GameObject);
            w.Step();
            // Here the lobby's own method is called, so the test activates the canvas itself
            // instead of going through the player.
            lobby.GameObject.SetActive(true);

            lobby.BackToLobby();

            Assert.DoesNotContain(w.Lines, l => l.Text == "Destroy it");
            Assert.False(c.Player.GameObject.ActiveSelf);
            Assert.True(uiCamera.ActiveSelf);
        }

        /// <summary>
        /// Lobby is not called here, so m_RTCanvas stays unset and BackToLobby must leave the
        /// controller alive and the chat showing.
        /// </summary>
        [Fact]
        public void WithoutABrowserThePlayerStaysInTheConversation()
        {
            using var w = new SampleWorld();
            var c = new ChatFixture(w);
            c.Player.BackToLobby();
            w.Step();
            Assert.True(c.Controller);
            Assert.True(c.ChatCanvas.ActiveSelf);
        }
    }
}
