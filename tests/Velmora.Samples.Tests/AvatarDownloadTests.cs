using System;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Loopback;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Web;
using Velmora.Model;
using Velmora.Model.Sample;
using Velmora.Runtime;
using Velmora.Util;
using Xunit;

namespace Velmora.Samples.Tests
{
    /// <summary>A character whose model is downloaded from a loopback HTTPS host while the default avatar stands in.</summary>
    public sealed class AvatarDownloadTests : IAsyncLifetime
    {
        private LoopbackFileServer m_Server = null!;
        /// <summary>
        /// Both fields are filled by InitializeAsync, which xUnit awaits before the test; the
        /// constructor leaves them null.
        /// </summary>
        private SampleWorld m_World = null!;

        // The server starts before the world, whose main-thread context only a step pumps.
        public async Task InitializeAsync()
        {
            m_Server = await LoopbackFileServer.StartAsync();
            m_World = new SampleWorld();
            AvatarTests.CopyAvatars(m_World);
            m_World.World.GetFeature<WebClient>().ExtraTrustedRoot = m_Server.Ca.Root;
        }

        /// <summary>
        /// The world goes first, so the client side is shut down while its server still exists.
        /// </summary>
        public async Task DisposeAsync()
        {
            m_World.Dispose();
            await m_Server.DisposeAsync();
        }

        [Fact]
        public void ADownloadedAvatarReplacesTheStandInAndTheFaceComponentsFollowIt()
        {
            // The served bytes are those of the default avatar, so both models look alike and only
            // object identity can tell that the swap took place.
            var url = m_Server.Serve("/ann.glb", File.ReadAllBytes(Path.Combine(AvatarTests.Content, "Avatars", "DefaultAvatar.glb")));
            VelmoraCharacter character = null!;
            m_World.Load(() =>
            {
                DefaultAvatar.Install();
                character = SampleCharacter.Create(new VelmoraCharacterData { characterName = "Ann", characterID = "agent-ann", brain = "workspaces/w/characters/ann", modelUri = url });
                SampleCharacter.ShowAvatar(character);
            });
            var standIn = character.CurrentAvatar!;
            var lip = character.GetComponent<VelmoraLipAnimation>()!;
            var head = character.GetComponent<HeadAnimation>()!;

            // The deadline uses real time because the transfer does. The short sleep lets the
            // network threads work, and Step then runs what they have queued for the world.
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (ReferenceEquals(character.CurrentAvatar, standIn))
            {
                Assert.True(DateTime.UtcNow < deadline, "the downloaded avatar should replace the stand-in");
                Thread.Sleep(5);
                m_World.Step();
            }
            m_World.Step(frames: 3);

            Assert.True(File.Exists(character.Data!.LocalAvatarFileName));
            // Tests the object's conversion to bool, which is false once it is destroyed, although
            // the C# reference itself is not null.
            Assert.False(standIn, "the stand-in should be gone");
            var face = character.CurrentAvatar!.GetComponentInChildren<SkinnedMeshRenderer>();
            Assert.Same(face, lip.m_Skin);
            Assert.Equal(0, lip.VisemeIndex);
            // An emotion is sent first, so the head animation has had to use a face before its
            // skin is compared.
            head.HandleEmotion(Velmora.Grpc.EmotionEvent.Types.SpaffCode.Joy);
            Assert.Same(face, head.m_Skin);
            Assert.Equal("Idle", character.GetComponent<Animator>()!.GetCurrentStateInfo(0).State!.Name);
        }
    }
}
