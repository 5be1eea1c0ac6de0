/*
 * Drives the browser's panels as a user would and checks what they show: login text, listing
 * progress, failure messages, character cards, workspace pages and portraits. StudioRig supplies
 * the world, the scripted service and the status events, while Browser supplies the panels. Login
 * tests script the service first, then call Login and step frames with WaitForStatus until the
 * fetch reports its end. Chooser tests skip the service and put records straight into the user
 * settings or into Spawn. Both routes meet in User, whose records the pages are listed from.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Ai.Velmora.Studio.V1Alpha;
using Fakes;
using Grpc.Core;
using Platform;
using Velmora.Runtime;
using Velmora.Util;
using Xunit;

namespace Velmora.Studio.Tests
{
    /// <summary>The runtime browser's screens, headless, over TLS against the loopback studio.</summary>
    public sealed class BrowserTests : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the rig's world exists when
        /// Browser creates its objects. xUnit makes a new instance for each test case, so no
        /// service script, user record or card carries over.
        /// </summary>
        private readonly StudioRig m_Rig = new StudioRig();
        private readonly Browser m_Browser;

        public BrowserTests()
        {
            m_Browser = new Browser();
            // One frame runs before any test body, so that the panels have started; after it only
            // the login is showing.
            m_Rig.Kit.Step();
        }

        public void Dispose() => m_Rig.Dispose();

        private VelmoraUserSettings User => m_Rig.User;

        /// <summary>
        /// Records are keyed by brain, the full character name. The "All Characters" page is listed
        /// from this dictionary, while a workspace's page uses the workspace's own list, so a pager
        /// test has to fill both.
        /// </summary>
        private void AddCharacters(params VelmoraCharacterData[] records)
        {
            foreach (var r in records) User.Characters[r.brain!] = r;
        }

        /// <summary>
        /// The text is trimmed first, so blank input counts as empty and not as malformed. A colon
        /// and a sign-in token before it are required; the refresh token may be empty, and anything
        /// after a second colon is dropped. In each case either the tokens or the error is null:
        /// "id:" gives "id" and "", while ":refresh" gives only the error.
        /// </summary>
        [Theory]
        [InlineData("", null, null, LoginPanel.k_EmptyToken)]
        [InlineData("  \n", null, null, LoginPanel.k_EmptyToken)]
        [InlineData("no-colon", null, null, LoginPanel.k_MalformedToken)]
        [InlineData(":refresh", null, null, LoginPanel.k_MalformedToken)]
        [InlineData("id:refresh", "id", "refresh", null)]
        [InlineData("id:refresh:dropped", "id", "refresh", null)]
        [InlineData("id:", "id", "", null)]
        [InlineData(" id:refresh\n", "id", "refresh", null)]
        public void TheLoginTextIsASignInTokenAndARefreshTokenJoinedByAColon(string text, string? id, string? refresh, string? error)
        {
            var tokens = LoginPanel.Parse(text, out var why);

            Assert.Equal(error, why);
            Assert.Equal(id, tokens?.IdToken);
            Assert.Equal(refresh, tokens?.RefreshToken);
        }

        [Theory]
        [InlineData("", "Token is empty.\nPlease fill the token first!")]
        [InlineData("malformed", "Token is error.\nPlease paste the correct token!")]
        public void ABadLoginTextShowsTheLoginErrorAndSendsNothing(string text, string content)
        {
            m_Browser.Login.m_InputField!.Text = text;

            m_Browser.Login.Login();
            // The extra frames give a request that was wrongly started the time to show up in the
            // service's record.
            m_Rig.Kit.Steps(5);

            Assert.True(m_Browser.Loading.GameObject.ActiveSelf);
            Assert.True(m_Browser.Loading.m_MessageBox!.ActiveSelf);
            Assert.False(m_Browser.Loading.m_LoadingPanel!.ActiveSelf);
            Assert.Equal("Login Error", m_Browser.Loading.m_Title!.Text);
            Assert.Equal(content, m_Browser.Loading.m_Content!.Text);
            Assert.Empty(m_Rig.Service.Record.StudioCalls);
        }

        /// <summary>
        /// Names come from the service and may contain markup, which has to appear as typed whether
        /// or not the label interprets tags. DisplayText is what the label shows, as opposed to the
        /// Text assigned to it. The trailing "&lt;3" adds a bracket that never closes.
        /// </summary>
        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void ServiceTextShowsLiterallyOnRichAndPlainLabels(bool richText)
        {
            const string hostile = "<color=red>Ann</color> <3";
            // The last label belongs to the card template. Its flag is set before Spawn, because
            // the cards are copied from the template when the pool first grows.
            var labels = new[] { m_Browser.Loading.m_Title!, m_Browser.Loading.m_Content!, m_Browser.Chooser.m_Title!, m_Browser.Chooser.m_CharChooser!.m_Title! };
            foreach (var label in labels) label.RichText = richText;

            m_Browser.Canvas.Error(hostile, hostile);
            m_Browser.Chooser.Title = hostile;
            m_Browser.Chooser.Spawn(Browser.Record("ann", hostile));

            Assert.Equal(hostile, m_Browser.Loading.m_Title!.DisplayText);
            Assert.Equal(hostile, m_Browser.Loading.m_Content!.DisplayText);
            Assert.Equal(hostile, m_Browser.Chooser.m_Title!.DisplayText);
            Assert.Equal(hostile, m_Browser.Cards[0].m_Title!.DisplayText);
        }

        [Fact]
        public void APastedLoginListsEveryCharacterAsACardAndBuildsThePagerOnceLoaded()
        {
            var studio = m_Rig.Studio;
            studio.Workspaces = new[] { StudioScript.Workspace("a", "Alpha"), StudioScript.Workspace("b", "Beta") };
            // Zed is scripted before Ann, so the order checked below can come only from sorting,
            // not from the order of arrival.
            studio.Characters["workspaces/a"] = new[] { StudioScript.Character("a", "zed", "Zed"), StudioScript.Character("a", "ann", "Ann") };
            studio.Characters["workspaces/b"] = new[] { StudioScript.Character("b", "bob", "Bob") };
            Assert.True(m_Browser.Login.GameObject.ActiveSelf);
            Assert.False(m_Browser.Chooser.GameObject.ActiveSelf);
            Assert.False(m_Browser.Loading.GameObject.ActiveSelf);
            var progress = new List<string>();
            // Samples the loading panel at each status event, so the list records what a user
            // would have seen during the fetch, with "closed" once the panel is gone.
            m_Rig.Handler.StatusEvent.AddListener((_, _) => progress.Add(m_Browser.Loading.GameObject.ActiveSelf ? m_Browser.Loading.m_LoadingProgress!.Text : "closed"));

            m_Browser.Login.m_InputField!.Text = StudioRig.IdToken + ":" + StudioRig.RefreshToken;
            m_Browser.Login.Login();
            m_Rig.WaitForStatus(StudioStatus.ListWorkspaceCompleted);

            Assert.Equal(StudioRig.IdToken, User.IDToken);
            Assert.Equal(StudioRig.RefreshToken, User.RefreshToken);
            Assert.True(m_Browser.Chooser.GameObject.ActiveSelf);
            Assert.False(m_Browser.Loading.GameObject.ActiveSelf);
            // Zero is written without decimals and the later values with two, so the two texts
            // differ in format.
            Assert.Equal("Loading...0%", progress[0]);
            Assert.Contains("Loading...50.00%", progress);
            Assert.Equal("closed", progress[^1]);
            // Sorted by brain name, so by workspace first.
            Assert.Equal(new[] { "Ann", "Zed", "Bob" }, m_Browser.ShownCards);
            Assert.Equal(new[] { "All Characters", "Alpha", "Beta" }, m_Browser.Chooser.m_WorkspaceList);
            Assert.Equal("All Characters", m_Browser.Chooser.m_Title!.Text);

            // The pager starts on "All Characters", entry 0, so one step forward reaches the first
            // workspace, whose page leaves out Bob.
            m_Browser.Chooser.Next();
            Assert.Equal("Alpha", m_Browser.Chooser.Title);
            Assert.Equal(new[] { "Ann", "Zed" }, m_Browser.ShownCards);
        }

        /// <summary>
        /// The fetch succeeds with nothing in it, which no failure status reports. The browser must
        /// therefore replace the progress with a message itself and keep the chooser hidden, since
        /// an empty one would cover the login.
        /// </summary>
        [Fact]
        public void AnAccountWithoutWorkspacesSaysSoAndGivesTheLoginBack()
        {
            m_Browser.Login.m_InputField!.Text = StudioRig.IdToken + ":r";
            m_Browser.Login.Login();
            m_Rig.WaitForStatus(StudioStatus.ListWorkspaceCompleted);
            // A few frames beyond the completion would reveal a late event or a panel that
            // reopens.
            m_Rig.Kit.Steps(5);

            Assert.Equal(StudioStatus.ListWorkspaceCompleted, m_Rig.Events[^1].Status);
            Assert.True(m_Browser.Loading.GameObject.ActiveSelf);
            Assert.False(m_Browser.Loading.m_LoadingPanel!.ActiveSelf, "no progress is left waiting");
            Assert.True(m_Browser.Loading.m_MessageBox!.ActiveSelf);
            Assert.Equal("No Workspace", m_Browser.Loading.m_Title!.Text);
            Assert.Equal("No workspace in this account.\nPlease create one in the studio or log in with another account!", m_Browser.Loading.m_Content!.Text);
            Assert.Empty(m_Browser.Chooser.m_WorkspaceList);
            Assert.False(m_Browser.Chooser.GameObject.ActiveSelf, "the empty chooser would cover the login");
            Assert.True(m_Browser.Login.GameObject.ActiveSelf);

            // The message's own control closes it; another account then lists as usual.
            m_Browser.Canvas.Back();
            Assert.False(m_Browser.Loading.GameObject.ActiveSelf);
            // The service accepts only sign-in tokens it knows, so the second account's is
            // registered before it logs in.
            m_Rig.Studio.SignInTokens["other-id"] = "other-studio-token";
            m_Rig.Studio.Workspaces = new[] { StudioScript.Workspace("a", "Alpha") };
            m_Rig.Studio.Characters["workspaces/a"] = new[] { StudioScript.Character("a", "ann", "Ann") };
            // The first login has already recorded this same status; clearing the events makes the
            // wait below apply to the second login.
            m_Rig.Events.Clear();
            m_Browser.Login.m_InputField.Text = "other-id:r";
            m_Browser.Login.Login();
            m_Rig.WaitForStatus(StudioStatus.ListWorkspaceCompleted);

            Assert.True(m_Browser.Chooser.GameObject.ActiveSelf);
            Assert.False(m_Browser.Loading.GameObject.ActiveSelf);
            Assert.Equal(new[] { "Ann" }, m_Browser.ShownCards);
            Assert.Equal(new[] { "All Characters", "Alpha" }, m_Browser.Chooser.m_WorkspaceList);
        }

        /// <summary>
        /// Columns: the failing calls, the status that ends the fetch, the message title, the cards
        /// and the pages. A call name alone fails for every workspace; with a workspace after it,
        /// only there. Only a failed workspace list ends in a failure status; the other failures
        /// still end in completion. When several kinds fail together, the title names the
        /// characters. Failed scenes cost no cards, and a workspace whose characters failed keeps
        /// its page.
        /// </summary>
        public static TheoryData<string[], StudioStatus, string, string[], string[]> FailedFetches() => new TheoryData<string[], StudioStatus, string, string[], string[]>
        {
            { new[] { "ListWorkspaces" }, StudioStatus.ListWorkspaceFailed, "List Workspace Failed", new string[0], new string[0] },
            { new[] { "ListScenes", "ListApiKeys", "ListCharacters" }, StudioStatus.ListWorkspaceCompleted, "List Character Failed", new string[0], new string[0] },
            { new[] { "ListCharacters workspaces/b" }, StudioStatus.ListWorkspaceCompleted, "List Character Failed", new[] { "Ann" }, new[] { "All Characters", "Alpha", "Beta" } },
            { new[] { "ListScenes workspaces/a" }, StudioStatus.ListWorkspaceCompleted, "List Scene Failed", new[] { "Ann", "Bob" }, new[] { "All Characters", "Alpha", "Beta" } },
        };

        /// <summary>
        /// Whatever fails, the progress must give way to a message, because a progress box has no
        /// control to close it. The chooser appears only if at least one card arrived; otherwise
        /// the login stays reachable and the page list stays empty.
        /// </summary>
        [Theory]
        [MemberData(nameof(FailedFetches))]
        public void AFetchThatFailsEndsOnItsFailureAndLeavesTheLoginOrWhatArrivedUsable(string[] failing, StudioStatus last, string title, string[] cards, string[] pages)
        {
            var studio = m_Rig.Studio;
            studio.Workspaces = new[] { StudioScript.Workspace("a", "Alpha"), StudioScript.Workspace("b", "Beta") };
            studio.Characters["workspaces/a"] = new[] { StudioScript.Character("a", "ann", "Ann") };
            studio.Characters["workspaces/b"] = new[] { StudioScript.Character("b", "bob", "Bob") };
            foreach (var f in failing) studio.Failures[f] = new Status(StatusCode.PermissionDenied, "not yours");

            m_Browser.Login.m_InputField!.Text = StudioRig.IdToken + ":r";
            m_Browser.Login.Login();
            m_Rig.WaitForStatus(last);
            m_Rig.Kit.Steps(5);

            Assert.Equal(last, m_Rig.Events[^1].Status);
            Assert.True(m_Browser.Loading.GameObject.ActiveSelf);
            Assert.False(m_Browser.Loading.m_LoadingPanel!.ActiveSelf, "no progress is left that can never close");
            Assert.True(m_Browser.Loading.m_MessageBox!.ActiveSelf);
            Assert.Equal(title, m_Browser.Loading.m_Title!.Text);
            Assert.Contains("not yours", m_Browser.Loading.m_Content!.Text);
            Assert.Equal(cards, m_Browser.ShownCards);
            Assert.Equal(pages, m_Browser.Chooser.m_WorkspaceList);
            Assert.Equal(cards.Length > 0, m_Browser.Chooser.GameObject.ActiveSelf);

            // After the box's control: the login, uncovered, or a chooser that pages over what arrived.
            m_Browser.Canvas.Back();
            Assert.False(m_Browser.Loading.GameObject.ActiveSelf);
            Assert.True(m_Browser.Login.GameObject.ActiveSelf);
            // With no cards there are no pages to turn. In the remaining cases workspace a's
            // characters arrived, so the first step forward shows Ann on Alpha.
            if (cards.Length == 0) return;
            m_Browser.Chooser.Next();
            Assert.Equal("Alpha", m_Browser.Chooser.Title);
            Assert.Equal(new[] { "Ann" }, m_Browser.ShownCards);
        }

        /// <summary>
        /// The second row leaves a message open after the first login, and the last two fail the
        /// second login, where cards or pages left from the first account would be easiest to see.
        /// </summary>
        public static TheoryData<string?, string?, string[], string[]> SecondLogins() => new TheoryData<string?, string?, string[], string[]>
        {
            // The first account's failure, the second account's failure, its cards, its pages.
            { null, null, new[] { "Cid" }, new[] { "All Characters", "Gamma" } },
            { "ListScenes workspaces/b", null, new[] { "Cid" }, new[] { "All Characters", "Gamma" } },
            { null, "ListWorkspaces", new string[0], new string[0] },
            { null, "ListCharacters", new string[0], new string[0] },
        };

        /// <summary>
        /// Logs in twice with accounts that share no workspace, scene, key or character, so
        /// anything of the first that survives can be told apart by name. Cards, pages and the
        /// user's stored records are each checked, since clearing one does not clear the others.
        /// </summary>
        [Theory]
        [MemberData(nameof(SecondLogins))]
        public void ALoginAfterAnotherAccountsShowsOnlyItsOwnCardsPagesAndRecords(string? firstFailing, string? secondFailing, string[] cards, string[] pages)
        {
            var studio = m_Rig.Studio;
            studio.Workspaces = new[] { StudioScript.Workspace("a", "Alpha"), StudioScript.Workspace("b", "Beta") };
            studio.Scenes["workspaces/a"] = new[] { StudioScript.Scene("a", "park", "ann") };
            studio.ApiKeys["workspaces/a"] = new[] { StudioScript.Key("a", "key-a", "secret-a") };
            studio.Characters["workspaces/a"] = new[] { StudioScript.Character("a", "ann", "Ann", scenes: "park") };
            studio.Characters["workspaces/b"] = new[] { StudioScript.Character("b", "bob", "Bob") };
            if (firstFailing != null) studio.Failures[firstFailing] = new Status(StatusCode.PermissionDenied, "not yours");
            m_Browser.Login.m_InputField!.Text = StudioRig.IdToken + ":r";
            m_Browser.Login.Login();
            m_Rig.WaitForStatus(StudioStatus.ListWorkspaceCompleted);
            Assert.Equal(new[] { "Ann", "Bob" }, m_Browser.ShownCards);
            // Leaves the pager on Alpha, a page the second account does not have, so a position
            // carried over would upset the paging checked below.
            m_Browser.Chooser.Next();
            Assert.Equal("Alpha", m_Browser.Chooser.Title);
            // In the case with a failed scene fetch, this closes the message box before the second
            // login.
            m_Browser.Canvas.Back();

            // Another account, with a workspace, scene, key and character of its own.
            studio.Failures.Clear();
            studio.SignInTokens["other-id"] = "other-studio-token";
            studio.Workspaces = new[] { StudioScript.Workspace("g", "Gamma") };
            studio.Scenes["workspaces/g"] = new[] { StudioScript.Scene("g", "pier", "cid") };
            studio.ApiKeys["workspaces/g"] = new[] { StudioScript.Key("g", "key-g", "secret-g") };
            studio.Characters["workspaces/g"] = new[] { StudioScript.Character("g", "cid", "Cid", scenes: "pier") };
            if (secondFailing != null) studio.Failures[secondFailing] = new Status(StatusCode.PermissionDenied, "not yours");
            var pagesDuringFetch = new List<string>();
            // Collects page names whenever progress is showing. The list must stay empty, so the
            // first account's pages have to be gone before the second fetch reports progress, and
            // the new ones may be built only when it ends.
            m_Rig.Handler.StatusEvent.AddListener((status, _) =>
            {
                if (m_Browser.Loading.GameObject.ActiveSelf && m_Browser.Loading.m_LoadingPanel!.ActiveSelf) pagesDuringFetch.AddRange(m_Browser.Chooser.m_WorkspaceList);
            });
            m_Rig.Events.Clear();
            m_Browser.Login.m_InputField.Text = "other-id:r";
            m_Browser.Login.Login();
            // A failed workspace list ends the fetch with its own status; waiting for completion
            // there would never succeed.
            m_Rig.WaitForStatus(secondFailing == "ListWorkspaces" ? StudioStatus.ListWorkspaceFailed : StudioStatus.ListWorkspaceCompleted);
            m_Rig.Kit.Steps(5);

            Assert.Empty(pagesDuringFetch);
            Assert.Equal(cards, m_Browser.ShownCards);
            Assert.Equal(pages, m_Browser.Chooser.m_WorkspaceList);
            Assert.Equal(cards.Length > 0, m_Browser.Chooser.GameObject.ActiveSelf);
            // Every page, "All Characters" listed again from the user's records.
            var paged = new List<string>();
            // With pages "All Characters" and "Gamma", the first step goes to Gamma and the second
            // wraps round to "All Characters". With no pages the loop does not run and Next is not
            // called.
            for (int i = 0; i < pages.Length; i++)
            {
                m_Browser.Chooser.Next();
                paged.Add(m_Browser.Chooser.Title + ": " + string.Join(",", m_Browser.ShownCards));
            }
            Assert.Equal(pages.Length == 0 ? new string[0] : new[] { "Gamma: Cid", "All Characters: Cid" }, paged);
            // These checks forbid foreign keys but do not demand the second account's own, because
            // a failed workspace list leaves it with none.
            Assert.DoesNotContain(User.Workspaces.Keys, k => !k.StartsWith("workspaces/g", StringComparison.Ordinal));
            Assert.DoesNotContain(User.VelmoraScenes.Keys, k => !k.StartsWith("workspaces/g/", StringComparison.Ordinal));
            Assert.Equal(cards.Length > 0 ? new[] { "workspaces/g/characters/cid" } : new string[0], User.Characters.Keys);
            // A workspace may have no integrations list, which counts as holding no foreign key.
            Assert.DoesNotContain(User.Workspaces.Values, w => w.integrations?.Any(k => k.key != "key-g") ?? false);
        }

        /// <summary>
        /// Every Spawn uses up a board position, even for a brain already on the board, whose card
        /// then stays hidden. R0, ten more and the repeated R0 make twelve calls: eleven cards
        /// show, position 11 is hidden, and the pool has grown from 12 to 24.
        /// </summary>
        [Fact]
        public void CardsComeFromAPoolThatGrowsTwelveAtATimeAndABrainIsShownOnce()
        {
            var chooser = m_Browser.Chooser;
            chooser.Spawn(Browser.Record("r0", "R0"));
            Assert.Equal(12, m_Browser.Cards.Length);
            Assert.True(m_Browser.Cards[0].GameObject.ActiveSelf);
            Assert.Equal(800f, chooser.m_Anchor!.SizeDelta.Y);

            for (int i = 1; i < 11; i++) chooser.Spawn(Browser.Record("r" + i, "R" + i));
            chooser.Spawn(Browser.Record("r0", "R0 again"));
            Assert.Equal(24, m_Browser.Cards.Length);
            Assert.False(m_Browser.Cards[11].GameObject.ActiveSelf, "the repeated brain's position stays hidden");
            Assert.Equal(11, m_Browser.ShownCards.Length);

            // Clearing hides the cards and keeps them for reuse, so the pool does not shrink.
            chooser.Clear();
            Assert.Empty(m_Browser.ShownCards);
            Assert.Equal(24, m_Browser.Cards.Length);
        }

        /// <summary>
        /// The height is 800 times (count / 12 + 1), with whole-number division: 11 gives 800, 12
        /// already gives 1600, and 25 gives 2400. An empty board still gets one batch.
        /// </summary>
        [Theory]
        [InlineData(0, 800f)]
        [InlineData(11, 800f)]
        [InlineData(12, 1600f)]
        [InlineData(25, 2400f)]
        public void TheBoardIsABatchHeightTallPerTwelveCharactersBegun(int count, float height)
        {
            // Starts the board scrolled by 300, because setting up the height must also return it
            // to the top.
            m_Browser.Chooser.m_Anchor!.AnchoredPosition = new System.Numerics.Vector2(0f, 300f);

            m_Browser.Chooser._SetupScroolHeight(count);

            Assert.Equal(height, m_Browser.Chooser.m_Anchor.SizeDelta.Y);
            Assert.Equal(System.Numerics.Vector2.Zero, m_Browser.Chooser.m_Anchor.AnchoredPosition);
        }

        /// <summary>
        /// The page list starts with "All Characters", followed by the workspace titles A and B, so
        /// Prev from the start wraps to B and Next from B wraps back.
        /// </summary>
        [Fact]
        public void ThePagerWrapsAroundAndAPageWithoutItsWorkspaceIsEmpty()
        {
            var a = new VelmoraWorkspaceData { title = "A", fullName = "workspaces/a", characters = new List<VelmoraCharacterData> { Browser.Record("ann", "Ann") } };
            var b = new VelmoraWorkspaceData { title = "B", fullName = "workspaces/b", characters = new List<VelmoraCharacterData> { Browser.Record("bob", "Bob") } };
            User.Workspaces[a.fullName] = a;
            User.Workspaces[b.fullName] = b;
            AddCharacters(a.characters[0], b.characters[0]);
            m_Browser.Chooser.EstablishWSList();

            m_Browser.Chooser.Prev();
            Assert.Equal("B", m_Browser.Chooser.Title);
            Assert.Equal(new[] { "Bob" }, m_Browser.ShownCards);
            m_Browser.Chooser.Next();
            Assert.Equal("All Characters", m_Browser.Chooser.Title);
            Assert.Equal(new[] { "Ann", "Bob" }, m_Browser.ShownCards);

            // Pages keep the titles they were built with and find their workspace by title. After
            // the rename the page is still called "B" but matches no workspace, so it must come up
            // empty instead of failing.
            b.title = "Renamed";
            m_Browser.Chooser.Prev();
            Assert.Equal("B", m_Browser.Chooser.Title);
            Assert.Empty(m_Browser.ShownCards);
        }

        /// <summary>
        /// The card has three positions: its character, park and gone. Gone has no scene record, so
        /// stepping onto it moves the position but leaves park's title and scene showing; the third
        /// Next then wraps to Ann. Backwards from Ann, the first Prev lands on gone and the second
        /// on park.
        /// </summary>
        [Fact]
        public void ACardStepsThroughItsScenesSkipsUnknownOnesAndForgetsThemWhenReused()
        {
            User.VelmoraScenes["workspaces/a/scenes/park"] = new VelmoraSceneData { fullName = "workspaces/a/scenes/park" };
            var ann = Browser.Record("ann", "Ann", "workspaces/a/scenes/park", "workspaces/a/scenes/gone");
            m_Browser.Chooser.Spawn(ann);
            var card = m_Browser.Cards[0];

            card.Next();
            Assert.Equal("park", card.Title);
            Assert.Equal("workspaces/a/scenes/park", card.m_ChosenScene!.fullName);
            card.Next();
            Assert.Equal("park", card.Title);
            Assert.NotNull(card.m_ChosenScene);
            card.Next();
            Assert.Equal("Ann", card.Title);
            Assert.Null(card.m_ChosenScene);
            card.Prev();
            card.Prev();
            Assert.Equal("park", card.Title);

            // The card is left on park before it is reused, so Bob's card would show a scene of
            // Ann's if Spawn did not reset it.
            m_Browser.Chooser.Clear();
            m_Browser.Chooser.Spawn(Browser.Record("bob", "Bob"));
            Assert.Same(card, m_Browser.Cards[0]);
            Assert.Equal("Bob", card.Title);
            Assert.Null(card.m_ChosenScene);
        }

        /// <summary>
        /// Bob's record has no portrait, so a reused card has to be given the default from the
        /// settings; otherwise it would keep showing Ann's texture under Bob's name.
        /// </summary>
        [Fact]
        public void AReusedCardDropsThePortraitOfItsFormerCharacterForTheDefaultOne()
        {
            var fallback = new Platform.Rendering.Texture2D(1, 1);
            var portrait = new Platform.Rendering.Texture2D(2, 2);
            VelmoraAI.Settings!.m_DefaultThumbnail = fallback;
            var ann = Browser.Record("ann", "Ann");
            ann.defaultThumbnail = portrait;
            m_Browser.Chooser.Spawn(ann);
            var card = m_Browser.Cards[0];
            Assert.Same(portrait, card.m_Image!.Texture);

            m_Browser.Chooser.Clear();
            m_Browser.Chooser.Spawn(Browser.Record("bob", "Bob"));
            Assert.Same(card, m_Browser.Cards[0]);
            Assert.Same(fallback, card.m_Image.Texture);
        }

        [Fact]
        public void APortraitOnDiskIsDecodedOffTheFrameAndNeverLandsOnACardThatMovedOn()
        {
            var fallback = new Platform.Rendering.Texture2D(1, 1);
            VelmoraAI.Settings!.m_DefaultThumbnail = fallback;
            var ann = Browser.Record("ann", "Ann");
            // The file has to exist before Spawn looks for it. Its 36 bytes are four for each of 3
            // x 3 pixels, and the width of 3 tells the decoded portrait from the 1 x 1 default.
            System.IO.File.WriteAllBytes(ann.LocalThumbnailFileName, PngFixture.Encode(3, 3, 6, 8, new byte[36]));
            m_Browser.Chooser.Spawn(ann);
            var card = m_Browser.Cards[0];
            // No frame has run since Spawn, so the default fills in until the decoded portrait
            // arrives.
            Assert.Same(fallback, card.m_Image!.Texture);
            m_Rig.Kit.StepUntil(() => card.m_Image.Texture != fallback, "Ann's portrait from disk");
            Assert.Equal(3, card.m_Image.Texture!.Width);

            // Ann's portrait is decoded again, but the card holds Bob before it is ready.
            m_Browser.Chooser.Clear();
            // No frame runs between these calls, so Ann's second decode cannot reach the card
            // before it belongs to Bob.
            m_Browser.Chooser.Spawn(ann);
            m_Browser.Chooser.Clear();
            m_Browser.Chooser.Spawn(Browser.Record("bob", "Bob"));
            // The sleeps give the decode about 200 ms of real time, and the steps give a finished
            // portrait its chance to reach the card. Checking at once would pass even if a late
            // result could overwrite Bob's.
            for (int i = 0; i < 10; i++)
            {
                System.Threading.Thread.Sleep(20);
                m_Rig.Kit.Step();
            }

            Assert.Same(card, m_Browser.Cards[0]);
            Assert.Same(fallback, card.m_Image.Texture);
        }
    }
}
