/*
 * Drives the card browser and its avatar downloads in an engine scene that is stepped by hand. A
 * test spawns records onto the chooser, acts on a card or on the canvas, steps the rig's kit, and
 * then checks the controller, the characters, the game state or the download pool. The file host
 * treats each path as the test asks: Serve sends the file, Stall leaves it unfinished, and Hold
 * keeps back the last byte until Release. Effects that need a frame are checked after a step, so
 * removing a step can break the asserts below it.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Loopback;
using Platform;
using Platform.Web;
using Velmora.Model;
using Velmora.Runtime;
using Velmora.Util;
using Xunit;

namespace Velmora.Studio.Tests
{
    /// <summary>Choosing a card, going back, and the download scheduler against a loopback HTTPS file host.</summary>
    public sealed class ChoiceAndDownloadTests : IAsyncLifetime
    {
        /// <summary>
        /// These three are null until InitializeAsync has run; xUnit awaits it before each test, on
        /// a new instance of the class, so no scene or file host is shared between tests.
        /// </summary>
        private LoopbackFileServer m_Files = null!;
        private StudioRig m_Rig = null!;
        private Browser m_Browser = null!;

        /// <summary>
        /// The order matters. The file host starts first because its certificate root goes into the
        /// rig's WebClient, which needs it to accept the loopback HTTPS host, and the prefabs are
        /// set before the first step so that a choice has something to build its controller and
        /// character from.
        /// </summary>
        public async Task InitializeAsync()
        {
            m_Files = await LoopbackFileServer.StartAsync();
            m_Rig = new StudioRig();
            m_Rig.Kit.World.GetFeature<WebClient>().ExtraTrustedRoot = m_Files.Ca.Root;
            m_Browser = new Browser();
            var settings = VelmoraAI.Instance!;
            settings.m_ControllerPrefab = GameObject.CreateTemplate("Velmora").AddComponent<VelmoraController>();
            settings.m_CharacterPrefab = GameObject.CreateTemplate("Character").AddComponent<VelmoraCharacter>();
            m_Rig.Kit.Step();
            // As after a login: the cards live on the shown chooser.
            m_Browser.Chooser.GameObject.SetActive(true);
        }

        /// <summary>
        /// Takes the scene down first, while the host that its downloads talk to is still up.
        /// </summary>
        public async Task DisposeAsync()
        {
            m_Rig.Dispose();
            await m_Files.DisposeAsync();
        }

        private VelmoraUserSettings User => m_Rig.User;

        /// <summary>
        /// One Next moves the card from its starting set to the record's only scene, so the choice
        /// carries park into the controller and into the game state. The same choice swaps the
        /// browser's camera and canvas for the player.
        /// </summary>
        [Fact]
        public void ChoosingACardBindsItToANewControllerWithItsWorkspaceSceneAndKeyAndLeavesTheBrowser()
        {
            var park = new VelmoraSceneData { fullName = "workspaces/a/scenes/park" };
            User.VelmoraScenes[park.fullName] = park;
            var ann = Browser.Record("ann", "Ann", park.fullName);
            var key = new VelmoraKeySecret { key = "k1", secret = "s1" };
            // The workspace lists a second record of ann, not the object that is spawned below, so
            // the match between card and workspace cannot rest on object identity. Of the two keys
            // the first, k1, is the one expected as the current key.
            User.Workspaces["workspaces/a"] = new VelmoraWorkspaceData
            {
                title = "A", fullName = "workspaces/a",
                characters = new List<VelmoraCharacterData> { Browser.Record("ann", "Ann") },
                integrations = new List<VelmoraKeySecret> { key, new VelmoraKeySecret { key = "k2" } },
            };
            m_Browser.Chooser.Spawn(ann);
            var card = m_Browser.Cards[0];
            card.Next();

            card.ChooseCurrentSet();
            m_Rig.Kit.Step();

            var controller = VelmoraController.Instance!;
            Assert.NotNull(controller);
            Assert.True(controller.m_AutoStart);
            Assert.Same(m_Browser.Player, controller.m_VelmoraPlayer);
            Assert.Same(park, controller.m_Data);
            var character = Assert.Single(controller.GetComponentsInChildren<VelmoraCharacter>());
            // The character holds a record of its own, equal to the browser's.
            Assert.NotSame(ann, character.Data);
            Assert.Equal((ann.brain, ann.characterName), (character.Data!.brain, character.Data.characterName));
            Assert.Equal("Ann", character.GameObject.Name);
            // The game state must hold the very objects filed under the user, not copies, hence
            // Same and not Equal.
            var game = VelmoraAI.Game!;
            Assert.Same(User.Workspaces["workspaces/a"], game.currentWorkspace);
            Assert.Same(park, game.currentScene);
            Assert.Same(key, game.currentKey);
            Assert.False(m_Browser.UICamera.ActiveSelf);
            Assert.True(m_Browser.Player.ActiveSelf);
            Assert.False(m_Browser.Canvas.GameObject.ActiveSelf);
            Assert.Contains(m_Rig.LogLines, l => l == "Choose park");
        }

        /// <summary>
        /// The first bind creates the controller and the second reuses it, which shows as a common
        /// parent. Going back destroys that parent, and both characters go with it.
        /// </summary>
        [Fact]
        public void TwoBoundCharactersShareOneControllerAndGoingBackDestroysItWithBoth()
        {
            var first = m_Browser.Canvas.BindCharacter(Browser.Record("ann", "Ann"))!;
            var second = m_Browser.Canvas.BindCharacter(Browser.Record("bob", "Bob"))!;
            m_Rig.Kit.Step();
            Assert.Same(first.Transform.Parent, second.Transform.Parent);

            // Binding alone does not go through a card's choice, so the player is switched on by
            // hand; otherwise the check that going back hides it would prove nothing.
            m_Browser.Player.SetActive(true);
            m_Browser.Canvas.BackToLobby();
            m_Rig.Kit.Step();

            Assert.Contains(m_Rig.LogLines, l => l == "Destroy it");
            // An engine object converts to false once it is destroyed, even though the C#
            // reference is not null, so these asserts test destruction and a null check would not.
            Assert.False(first);
            Assert.False(second);
            Assert.Null(VelmoraController.Instance);
            Assert.Null(m_Browser.Canvas.m_Controller);
            Assert.False(m_Browser.Player.ActiveSelf);
            Assert.True(m_Browser.UICamera.ActiveSelf);

            // The next choice gets a controller of its own.
            var third = m_Browser.Canvas.BindCharacter(Browser.Record("cy", "Cy"))!;
            m_Rig.Kit.Step();
            Assert.True(third.Transform.Parent!.GameObject);
        }

        /// <summary>
        /// A character without a listed workspace must still be playable, and its choice must reset
        /// the game state and not inherit it.
        /// </summary>
        [Fact]
        public void ACharacterOfNoListedWorkspaceIsStillChosenWithNoWorkspaceOrKey()
        {
            // A key left by an earlier choice. Without it currentKey would be null from the start
            // and the assert below could not tell clearing from doing nothing.
            VelmoraAI.Game!.currentKey = new VelmoraKeySecret { key = "old" };
            m_Browser.Chooser.Spawn(Browser.Record("stray", "Stray"));

            m_Browser.Cards[0].ChooseCurrentSet();
            m_Rig.Kit.Step();

            Assert.Null(VelmoraAI.Game.currentWorkspace);
            Assert.Null(VelmoraAI.Game.currentKey);
            Assert.Equal("Stray", VelmoraController.Instance!.GetComponentsInChildren<VelmoraCharacter>().Single().GameObject.Name);
            Assert.True(m_Browser.Player.ActiveSelf);
        }

        /// <summary>An avatar loader that records what it is asked to attach; a model file loads as an object named after the file.</summary>
        private sealed class RecordingLoader : Behaviour, IAvatarLoader
        {
            public List<GameObject?> Configured { get; } = new List<GameObject?>();

            public event Action<VelmoraCharacter>? AvatarLoaded;

            /// <summary>
            /// Raises AvatarLoaded within the same call, so a listener sees the avatar as loaded
            /// without a further step.
            /// </summary>
            public void ConfigureModel(VelmoraCharacter character, GameObject? model)
            {
                Configured.Add(model);
                AvatarLoaded?.Invoke(character);
            }

            public IEnumerator? Import(string url) => null;

            /// <summary>
            /// Gives no model from bytes, so a model can only come from the overload that takes a
            /// file name.
            /// </summary>
            public GameObject? LoadData(byte[] content) => null;

            /// <summary>
            /// Returns null for a file that is not on disk. Naming the object after the file lets a
            /// test tell which download it came from.
            /// </summary>
            public GameObject? LoadData(string fileName) => File.Exists(fileName) ? new GameObject(Path.GetFileName(fileName)) : null;
        }

        [Fact]
        public void AChosenCharacterShowsTheStandInUntilItsModelArrivesAndItsSessionLeavesTheBrowsersRecordAlone()
        {
            var loader = new GameObject("Avatar Loader").AddComponent<RecordingLoader>();
            VelmoraAI.Instance!.m_AvatarLoader = loader.GameObject;
            var standIn = GameObject.CreateTemplate("Stand-in");
            VelmoraAI.Settings!.DefaultAvatar = standIn;
            // Starts with the glTF marker of a binary glTF file and is zero after that. The
            // content is never parsed here, because RecordingLoader only looks whether the file
            // exists.
            var glb = new byte[2000];
            System.Text.Encoding.ASCII.GetBytes("glTF").CopyTo(glb, 0);
            var ann = Browser.Record("ann", "Ann");
            ann.modelUri = m_Files.Serve("/ann.glb", glb);
            // Must match the key and secret of the workspace's integration below, since the
            // session can only connect with an account that the scripted service knows.
            m_Rig.Service.Script.Accounts["k1"] = "s1";
            User.Workspaces["workspaces/a"] = new VelmoraWorkspaceData
            {
                title = "A", fullName = "workspaces/a",
                characters = new List<VelmoraCharacterData> { ann },
                integrations = new List<VelmoraKeySecret> { new VelmoraKeySecret { key = "k1", secret = "s1" } },
            };
            m_Browser.Chooser.Spawn(ann);

            // Chosen before the card's download of the model has started.
            m_Browser.Cards[0].ChooseCurrentSet();
            m_Rig.Kit.Step();
            Assert.Same(standIn, Assert.Single(loader.Configured));

            // The wait ends on the count alone; the next assert proves by name that the second
            // object is this record's own file.
            m_Rig.Kit.StepUntil(() => loader.Configured.Count == 2, "the downloaded model in place of the stand-in");
            Assert.Equal(Path.GetFileName(ann.LocalAvatarFileName), loader.Configured[1]!.Name);

            // The service names the agent of a character loaded alone after the end of its brain: "ann".
            m_Rig.Kit.StepUntil(() => VelmoraController.State == ControllerStates.Connected, "the chosen character's session");
            var character = VelmoraController.Instance!.GetComponentsInChildren<VelmoraCharacter>().Single();
            Assert.Equal(("ann", "agent-ann"), (character.CharacterName, character.ID));
            Assert.Equal("Ann", ann.characterName);
            Assert.Equal(m_Files.Url("/ann.glb"), ann.modelUri);
            Assert.True(string.IsNullOrEmpty(ann.previewImgUri) && string.IsNullOrEmpty(ann.characterID), "the browser's record keeps its own addresses and no agent");
            // The count is still two, so connecting did not attach the avatar again.
            Assert.Equal(2, loader.Configured.Count);
        }

        /// <summary>
        /// Builds a record whose two files never finish arriving. The index goes into each path and
        /// name, so records with different indexes share no download.
        /// </summary>
        private VelmoraCharacterData Stalled(int i) => new VelmoraCharacterData
        {
            characterName = "C" + i,
            brain = "workspaces/a/characters/c" + i,
            previewImgUri = m_Files.Stall("/p" + i + ".png"),
            modelUri = m_Files.Stall("/m" + i + ".glb"),
        };

        /// <summary>
        /// Six characters compete for four places. With unfinished files a place is freed only by
        /// the time limit, so the full pool can be observed for as long as the test needs.
        /// </summary>
        [Fact]
        public void AtMostFourCharactersDownloadAtATimeEachPortraitFirstAndTheNextStartOnceOneIsDone()
        {
            var downloader = m_Browser.Downloads.m_Downloader;
            downloader.m_ThumbnailTimeLimit = 1;
            downloader.m_AvatarTimeLimit = 1;
            var records = Enumerable.Range(0, 6).Select(Stalled).ToArray();
            foreach (var r in records) m_Browser.Chooser.Spawn(r);
            var cards = m_Browser.Cards.Take(6).ToArray();
            // A part's progress object is null until its download has been started, so a non-null
            // value means started and not finished.
            bool Thumb(int i) => cards[i].m_Progress!.thumbnailProgress != null;
            bool Model(int i) => cards[i].m_Progress!.avatarProgress != null;

            m_Rig.Kit.StepUntil(() => Thumb(0), "the first portrait");
            Assert.False(Model(0), "the model starts a poll after the portrait");
            m_Rig.Kit.Step(0.1f);
            Assert.True(Model(0));
            Assert.False(Thumb(1));
            // Enough steps for the six starts still due, two for each of characters 1 to 3. A
            // scheduler without the cap would use them to start characters 4 and 5 as well.
            m_Rig.Kit.Steps(20, 0.1f);

            Assert.All(Enumerable.Range(0, 4), i => Assert.True(Thumb(i) && Model(i)));
            Assert.False(Thumb(4) || Model(4) || Thumb(5) || Model(5), "a fifth character waits while four are downloading");
            Assert.True(downloader.IsDownloading(records[0]));
            Assert.True(cards[0].m_Mask!.GameObject.ActiveSelf);
            Assert.Equal("Loading", cards[0].m_LoadingProgress!.Text);

            // The stalled files are given up after their time limit; those characters leave the pool.
            m_Rig.Kit.StepUntil(() => Thumb(4), "the fifth character's portrait", 20);
            // Which of the first four gives up first is not fixed, so the test collects those that
            // have left and only needs one.
            var done = Enumerable.Range(0, 4).Where(i => !downloader.IsDownloading(records[i])).ToArray();
            Assert.NotEmpty(done);
            // The card drops its mask on a step after its character has left the pool, not at the
            // moment it leaves.
            m_Rig.Kit.Step();
            Assert.False(cards[done[0]].m_Mask!.GameObject.ActiveSelf, "a card whose character left the pool hides its mask");
            Assert.True(downloader.IsDownloading(records[4]));
        }

        /// <summary>
        /// The record has no model address, so the portrait alone decides when the entry is done.
        /// </summary>
        [Fact]
        public void ADownloadedPortraitShowsOnItsCardOnceItsEntryLeavesThePool()
        {
            var png = PngFixture.Encode(2, 2, 6, 8, new byte[16]);
            var ann = new VelmoraCharacterData { characterName = "Ann", brain = "workspaces/a/characters/ann", previewImgUri = m_Files.Serve("/ann.png", png) };
            m_Browser.Chooser.Spawn(ann);
            var card = m_Browser.Cards[0];

            m_Rig.Kit.StepUntil(() => card.m_Image!.Texture != null, "the portrait on the card");
            m_Rig.Kit.StepUntil(() => !m_Browser.Downloads.m_Downloader.IsDownloading(ann), "the entry to leave the pool");
            m_Rig.Kit.Step();

            Assert.False(card.m_Mask!.GameObject.ActiveSelf);
            Assert.Equal(2, card.m_Image!.Texture!.Width);
            // One request in total: the missing model is not asked for, and the portrait is not
            // fetched twice.
            Assert.Equal(new[] { "/ann.png" }, m_Files.Requests);
        }

        /// <summary>
        /// Guards against dropping an entry on its progress figure alone: that figure passes 0.95
        /// while a byte is still missing, and an entry dropped then would leave the card without
        /// its picture.
        /// </summary>
        [Fact]
        public void APortraitPastNinetyFivePercentKeepsItsEntryUntilItIsWholeAndThenReachesItsCard()
        {
            var png = PngFixture.Encode(2, 2, 6, 8, new byte[16]);
            var ann = new VelmoraCharacterData { characterName = "Ann", brain = "workspaces/a/characters/ann", previewImgUri = m_Files.Hold("/ann.png", png) };
            var downloader = m_Browser.Downloads.m_Downloader;
            m_Browser.Chooser.Spawn(ann);
            var card = m_Browser.Cards[0];

            // All but the last byte: a portrait-only entry is then at 0.8 + 0.2 × (n - 1) / n, above 0.95.
            m_Rig.Kit.StepUntil(() => card.m_Progress!.thumbnailProgress?.Request.DownloadedBytes == png.Length - 1, "all of the portrait but its last byte");
            // Holds for a file longer than four bytes: with 5 bytes it is 0.8 + 0.2 × 4 / 5 =
            // 0.96, and a PNG signature alone has 8.
            Assert.True(card.m_Progress!.Progress > 0.95f);
            // Gives the scheduler time to drop the entry, so the assert below shows that it was
            // kept and not merely not yet looked at.
            m_Rig.Kit.Steps(10, 0.1f);
            Assert.True(downloader.IsDownloading(ann), "a portrait still arriving keeps its entry (and the card its mask)");
            Assert.Null(card.m_Image!.Texture);

            m_Files.Release("/ann.png");
            m_Rig.Kit.StepUntil(() => card.m_Image.Texture != null, "the finished portrait on its card");
            Assert.Equal(2, card.m_Image.Texture!.Width);
            m_Rig.Kit.StepUntil(() => !downloader.IsDownloading(ann), "the entry to leave the pool once the portrait is whole");
        }

        /// <summary>
        /// Disabling the host ends its polling for good, and enabling it again brings back the
        /// component but not the loop.
        /// </summary>
        [Fact]
        public void ADisabledSchedulerStopsAndEnablingItAgainDoesNotRestartIt()
        {
            var host = m_Browser.Downloads;
            m_Rig.Kit.Steps(3, 0.1f);
            host.Enabled = false;
            m_Rig.Kit.Steps(3, 0.1f);
            host.Enabled = true;
            // IsRunning is still true here although nothing is polled any more, so it must not be
            // read as a sign that downloads move.
            Assert.True(host.m_Downloader.IsRunning);
            // Spawned only after the restart: with a live scheduler its portrait would be
            // requested within the ten steps below.
            var late = Stalled(9);
            m_Browser.Chooser.Spawn(late);

            m_Rig.Kit.Steps(10, 0.1f);

            Assert.Null(m_Browser.Cards[0].m_Progress!.thumbnailProgress);
            Assert.Empty(m_Files.Requests);
        }
    }
}
