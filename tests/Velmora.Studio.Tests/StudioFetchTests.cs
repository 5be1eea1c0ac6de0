/*
 * Runs the login and the listings that follow it against a scripted studio, through the data
 * handler that reports to the screens. A test scripts replies or failures first, then calls
 * LogInAndFetch or a single handler method. It compares m_Rig.Events, the status and text pairs in
 * order, with m_Rig.Calls, the requests that reached the studio. The fetched records are checked
 * on the user, where the handler files them. Failures are looked up when a call is made, so they
 * must be set before the call they are meant for.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Ai.Velmora.Studio.V1Alpha;
using Fakes;
using Grpc.Core;
using Velmora.Util;
using Xunit;

namespace Velmora.Studio.Tests
{
    /// <summary>The data handler and the studio client over TLS against the loopback studio.</summary>
    public sealed class StudioFetchTests : IDisposable
    {
        /// <summary>
        /// A new rig for each test, because xUnit builds a new instance of the class each time;
        /// events and calls therefore start empty.
        /// </summary>
        private readonly StudioRig m_Rig = new StudioRig();

        public void Dispose() => m_Rig.Dispose();

        /// <summary>Workspace a: two scenes, one active and one suspended key, two characters; workspace b: all empty.</summary>
        private void ScriptTwoWorkspaces()
        {
            // Each listing is keyed by the workspace's full name. Workspace b gets no entries at
            // all, which the studio answers with empty lists and not with an error.
            var studio = m_Rig.Studio;
            studio.Workspaces = new[] { StudioScript.Workspace("a", "Alpha"), StudioScript.Workspace("b", "Beta") };
            studio.Scenes["workspaces/a"] = new[] { StudioScript.Scene("a", "park", "ann"), StudioScript.Scene("a", "pier", "ann", "bob") };
            studio.ApiKeys["workspaces/a"] = new[]
            {
                StudioScript.Key("a", "key-live", "secret-live"),
                StudioScript.Key("a", "key-off", "secret-off", ApiKey.Types.State.Suspended),
            };
            studio.Characters["workspaces/a"] = new[]
            {
                StudioScript.Character("a", "ann", "Ann", "https://localhost/ann.png", "https://localhost/ann.glb", "park", "pier"),
                StudioScript.Character("a", "bob", "Bob"),
            };
        }

        /// <summary>
        /// The reference run for the order of calls and statuses. Workspaces are fetched one after
        /// another, each with scenes, then keys, then characters, and each item is reported before
        /// the completion of its listing.
        /// </summary>
        [Fact]
        public void ALoginFetchesEveryWorkspaceInTurnAndReportsEachItemAndEachListingInOrder()
        {
            ScriptTwoWorkspaces();

            m_Rig.LogInAndFetch();

            // Each of the two workspaces is worth 50, split into a quarter for scenes, a quarter
            // for keys and half for characters: 12.5, 25 and 50 for a. The empty lists of b count
            // as done at once and add 12.5, 12.5 and 25.
            Assert.Equal(new[]
            {
                (StudioStatus.Initialized, ""),
                (StudioStatus.ListAScene, "workspaces/a/scenes/park"),
                (StudioStatus.ListAScene, "workspaces/a/scenes/pier"),
                (StudioStatus.ListSceneCompleted, "12.50"),
                (StudioStatus.ListAKey, "key-live"),
                (StudioStatus.ListKeyCompleted, "25.00"),
                (StudioStatus.ListACharacter, "workspaces/a/characters/ann"),
                (StudioStatus.ListACharacter, "workspaces/a/characters/bob"),
                (StudioStatus.ListCharacterCompleted, "50.00"),
                (StudioStatus.ListSceneCompleted, "62.50"),
                (StudioStatus.ListKeyCompleted, "75.00"),
                (StudioStatus.ListCharacterCompleted, "100.00"),
                (StudioStatus.ListWorkspaceCompleted, "100.00"),
            }, m_Rig.Events);
            Assert.Equal(new[]
            {
                "GenerateTokenUser", "ListWorkspaces",
                "ListScenes workspaces/a", "ListApiKeys workspaces/a", "ListCharacters workspaces/a",
                "ListScenes workspaces/b", "ListApiKeys workspaces/b", "ListCharacters workspaces/b",
            }, m_Rig.Calls);
            Assert.Equal(100f, m_Rig.Handler.Progress);

            var user = m_Rig.User;
            Assert.Equal(StudioRig.StudioToken, user.m_VelmoraToken);
            Assert.Equal(new[] { "workspaces/a", "workspaces/b" }, user.Workspaces.Keys);
            var alpha = user.Workspaces["workspaces/a"];
            Assert.Equal("Alpha", alpha.title);
            // The suspended key is left out of the workspace. It had no status of its own either,
            // and did not keep the key share of the progress from filling up.
            Assert.Equal(new[] { "key-live" }, alpha.integrations!.Select(k => k.key));
            Assert.Equal("secret-live", alpha.DefaultKey!.secret);
            Assert.Empty(user.Workspaces["workspaces/b"].integrations!);

            var pier = user.VelmoraScenes["workspaces/a/scenes/pier"];
            // The dictionary and the workspace list hold the same object, so a change made through
            // one is seen through the other.
            Assert.Same(pier, alpha.scenes![1]);
            // The scene refers to its characters by full name, not by record, so they can be known
            // before the characters themselves are listed.
            Assert.Equal(new[] { "workspaces/a/characters/ann", "workspaces/a/characters/bob" }, pier.characters);
            Assert.Equal(new[] { "workspaces/a/triggers/pier-start" }, pier.triggers);
            Assert.Equal("The scene pier.", pier.description);
            Assert.Equal("pier", pier.ShortName);

            var ann = user.Characters["workspaces/a/characters/ann"];
            Assert.Same(ann, alpha.characters![0]);
            Assert.Equal("Ann", ann.characterName);
            Assert.Equal("workspaces/a/characters/ann", ann.brain);
            // After a fetch currentScene holds the character's own name, as no scene has been
            // picked yet.
            Assert.Equal("workspaces/a/characters/ann", ann.currentScene);
            Assert.Equal("workspaces/a", ann.workspace);
            Assert.Equal("https://localhost/ann.png", ann.previewImgUri);
            Assert.Equal("https://localhost/ann.glb", ann.modelUri);
            Assert.Equal(new[] { "workspaces/a/scenes/park", "workspaces/a/scenes/pier" }, ann.scenes);
            Assert.Equal(new[] { "workspaces/a/triggers/greet" }, ann.triggers);

            // The fetch ends with nothing chosen: the browser sets workspace, scene and key on a choice.
            Assert.Null(VelmoraAI.Game!.currentWorkspace);
            Assert.Null(VelmoraAI.Game.currentScene);
            Assert.Null(VelmoraAI.Game.currentKey);
        }

        /// <summary>
        /// The exchange is sent with the sign-in token, and each later call with the studio token
        /// that the exchange returned.
        /// </summary>
        [Fact]
        public void EachCallCarriesItsOwnMetadataAndAsksForTheFirstPageOnly()
        {
            ScriptTwoWorkspaces();
            // The studio offers a second page in its replies. The client must not follow it, which
            // the count of eight calls below confirms.
            m_Rig.Studio.NextPageToken = "page-2";

            m_Rig.LogInAndFetch();

            var calls = m_Rig.Service.Record.StudioCalls;
            Assert.All(calls, c => Assert.Null(c.Refusal));
            var exchange = calls[0];
            Assert.Equal("firebase", exchange.Header("x-authorization-bearer-type"));
            Assert.Equal("Bearer " + StudioRig.IdToken, exchange.Header("authorization"));
            var request = Assert.IsType<GenerateTokenUserRequest>(exchange.Request);
            Assert.Equal(AuthType.Firebase, request.Type);
            Assert.Equal(StudioRig.IdToken, request.Token);
            foreach (var call in calls.Skip(1))
            {
                Assert.Equal("velmora", call.Header("x-authorization-bearer-type"));
                Assert.Equal("Bearer " + StudioRig.StudioToken, call.Header("authorization"));
                // No page size, page token or filter: only the fields the client sets are on the wire.
                var page = call.Request.Descriptor.FindFieldByName("page_token");
                // Only some request types have these fields; for the others the lookup gives null
                // and there is nothing to check. In protobuf an unset string reads as empty and an
                // unset number as 0.
                if (page != null) Assert.Equal("", page.Accessor.GetValue(call.Request));
                var size = call.Request.Descriptor.FindFieldByName("page_size");
                if (size != null) Assert.Equal(0, size.Accessor.GetValue(call.Request));
            }
            Assert.Equal(CharacterView.WithScenes, calls.Select(c => c.Request).OfType<ListCharactersRequest>().First().View);
            // The exchange, the workspace listing and three listings for each of two workspaces: 1
            // + 1 + 3 × 2 = 8.
            Assert.Equal(8, calls.Count);
        }

        /// <summary>
        /// The text is the method name followed by the parent, in the same form as the entries of
        /// m_Rig.Calls, so the failure hits workspace a and leaves b alone.
        /// </summary>
        public static TheoryData<string, StudioStatus> ListingFailures() => new TheoryData<string, StudioStatus>
        {
            { "ListScenes workspaces/a", StudioStatus.ListSceneFailed },
            { "ListApiKeys workspaces/a", StudioStatus.ListKeyFailed },
            { "ListCharacters workspaces/a", StudioStatus.ListCharacterFailed },
        };

        /// <summary>
        /// One failed listing must not stop the ones after it. Its share of the progress stays
        /// missing, so the fetch ends with ListWorkspaceCompleted but below 100.
        /// </summary>
        [Theory]
        [MemberData(nameof(ListingFailures))]
        public void AFailedListingIsOneStatusWithTheServiceMessageAndTheFetchGoesOn(string failing, StudioStatus expected)
        {
            ScriptTwoWorkspaces();
            m_Rig.Studio.Failures[failing] = new Status(StatusCode.PermissionDenied, "not yours");

            m_Rig.LogInAndFetch();

            // Matches on the ending of the status name, so a second failure of another kind would
            // also break the test.
            var failure = Assert.Single(m_Rig.Events, e => e.Status.ToString().EndsWith("Failed", StringComparison.Ordinal));
            Assert.Equal(expected, failure.Status);
            Assert.Contains("not yours", failure.Text);
            Assert.Contains("PermissionDenied", failure.Text);
            // That listing's items and completion are replaced by the failure; workspace b is still fetched.
            int at = m_Rig.Events.IndexOf(failure);
            var before = m_Rig.Events[at - 1].Status;
            Assert.DoesNotContain(before, new[] { StudioStatus.ListAScene, StudioStatus.ListAKey, StudioStatus.ListACharacter });
            Assert.Equal(8, m_Rig.Calls.Length);
            Assert.Equal(StudioStatus.ListWorkspaceCompleted, m_Rig.Events[^1].Status);
            Assert.True(m_Rig.Handler.Progress < 100f);
        }

        /// <summary>
        /// Both calls come before any workspace is known, so a failure in either leaves nothing to
        /// go on with.
        /// </summary>
        [Fact]
        public void AFailedExchangeOrWorkspaceListingIsOneStatusAndNothingElse()
        {
            m_Rig.Wait(m_Rig.Handler.Init("unknown-token"), "the token exchange");
            Assert.Equal(new[] { StudioStatus.InitFailed }, m_Rig.Events.Select(e => e.Status));
            Assert.Contains("Unknown sign-in token.", m_Rig.Events[0].Text);
            Assert.Null(m_Rig.User.m_VelmoraToken);

            // Drops the first failure, so the second half counts only its own events. The same
            // handler can log in again after a failed exchange.
            m_Rig.Events.Clear();
            m_Rig.Wait(m_Rig.Handler.Init(StudioRig.IdToken), "the token exchange");
            m_Rig.Studio.Failures["ListWorkspaces"] = new Status(StatusCode.Unavailable, "studio down");
            m_Rig.Wait(m_Rig.Handler.ListWorkspace(), "the workspace listing");
            // Extra steps give a late event the chance to show up before the list is compared.
            m_Rig.Kit.Steps(5);
            Assert.Equal(new[] { StudioStatus.Initialized, StudioStatus.ListWorkspaceFailed }, m_Rig.Events.Select(e => e.Status));
            Assert.Contains("studio down", m_Rig.Events[1].Text);
        }

        /// <summary>
        /// Looks for the tokens in the log and in the status texts together, on a run that
        /// refreshes tokens, exchanges one and also meets failures.
        /// </summary>
        [Fact]
        public void NoSignInOrStudioTokenReachesTheLogOrAStatusText()
        {
            ScriptTwoWorkspaces();
            // A key without a workspace applies to the method as a whole, so the key listing fails
            // for a and for b.
            m_Rig.Studio.Failures["ListApiKeys"] = new Status(StatusCode.Internal, "boom");
            m_Rig.User.RefreshTokens(StudioRig.IdToken, StudioRig.RefreshToken);

            m_Rig.LogInAndFetch();

            // Proves that the refresh really wrote its log line, so the search below covers that
            // line too.
            Assert.Contains(m_Rig.LogLines, l => l.StartsWith("Token Refreshed. Next Expiration: ", StringComparison.Ordinal));
            var texts = m_Rig.LogLines.Concat(m_Rig.Events.Select(e => e.Text)).ToArray();
            foreach (var secret in new[] { StudioRig.IdToken, StudioRig.RefreshToken, StudioRig.StudioToken, "secret-live" })
                Assert.DoesNotContain(texts, t => t.Contains(secret, StringComparison.Ordinal));
        }

        /// <summary>
        /// The name falls back to the last part of the resource name, here bare. Missing addresses
        /// become empty strings and the missing scenes an empty list, so readers of a fetched
        /// record do not meet null there.
        /// </summary>
        [Fact]
        public void ACharacterSentWithoutDescriptionOrAssetsIsNamedAfterItsIdAndHasNothingToDownload()
        {
            m_Rig.Studio.Workspaces = new[] { StudioScript.Workspace("a", "Alpha") };
            m_Rig.Studio.Characters["workspaces/a"] = new[] { new Character { Name = "workspaces/a/characters/bare" } };

            m_Rig.LogInAndFetch();

            var bare = m_Rig.User.Characters["workspaces/a/characters/bare"];
            Assert.Equal("bare", bare.characterName);
            Assert.Equal("", bare.modelUri);
            Assert.Equal("", bare.previewImgUri);
            Assert.Equal("", bare.posUri);
            Assert.Empty(bare.scenes!);
            Assert.Contains((StudioStatus.ListACharacter, "workspaces/a/characters/bare"), m_Rig.Events);
            Assert.Equal("100.00", m_Rig.Events[^1].Text);
        }

        /// <summary>
        /// A token whose lifetime is unknown is refused as a whole: the exchange counts as failed
        /// and nothing is stored.
        /// </summary>
        [Fact]
        public void AReplyWithoutExpiryIsAnInitFailureAndStoresNoToken()
        {
            m_Rig.Studio.OmitExpiration = true;

            m_Rig.Wait(m_Rig.Handler.Init(StudioRig.IdToken), "the token exchange");

            var failure = Assert.Single(m_Rig.Events);
            Assert.Equal(StudioStatus.InitFailed, failure.Status);
            Assert.Contains("expiration", failure.Text);
            Assert.Null(m_Rig.User.m_VelmoraToken);
        }

        /// <summary>
        /// Lists that are already present are reported from the workspace itself. The completion
        /// text is empty in that case, where a fetch gives a percentage.
        /// </summary>
        [Fact]
        public void AWorkspaceAlreadyFilledIsListedFromMemoryWithoutACall()
        {
            var park = new VelmoraSceneData { fullName = "workspaces/m/scenes/park" };
            var ann = new VelmoraCharacterData { brain = "workspaces/m/characters/ann" };
            var memory = new VelmoraWorkspaceData
            {
                fullName = "workspaces/m",
                scenes = new List<VelmoraSceneData> { park, new VelmoraSceneData(), park },
                characters = new List<VelmoraCharacterData> { ann },
                integrations = new List<VelmoraKeySecret> { new VelmoraKeySecret { key = "k1", secret = "s1" } },
            };

            m_Rig.Wait(m_Rig.Handler.ListScenes(memory), "scenes");
            m_Rig.Wait(m_Rig.Handler.ListAPIKey(memory), "keys");
            m_Rig.Wait(m_Rig.Handler.ListCharacters(memory), "characters");

            Assert.Equal(new[]
            {
                (StudioStatus.ListAScene, park.fullName),
                (StudioStatus.ListAScene, park.fullName),
                (StudioStatus.ListSceneCompleted, ""),
                (StudioStatus.ListAKey, "k1"),
                (StudioStatus.ListKeyCompleted, ""),
                (StudioStatus.ListACharacter, ann.brain),
                (StudioStatus.ListCharacterCompleted, ""),
            }, m_Rig.Events);
            // The workspace was never fetched and no login took place, so even a single recorded
            // call would mean that memory was passed over.
            Assert.Empty(m_Rig.Service.Record.StudioCalls);
            Assert.DoesNotContain(m_Rig.LogLines, l => l.Contains("s1", StringComparison.Ordinal));
        }

        /// <summary>
        /// A failed listing leaves integrations null, which differs from the empty list of a
        /// workspace without keys. Null is what makes the next ListAPIKey ask the studio again.
        /// </summary>
        [Fact]
        public void AWorkspaceWhoseKeyListingFailedHasNoKeysAndAsksTheStudioAgain()
        {
            m_Rig.Studio.Workspaces = new[] { StudioScript.Workspace("a", "Alpha") };
            m_Rig.Studio.ApiKeys["workspaces/a"] = new[] { StudioScript.Key("a", "key-live", "secret-live") };
            m_Rig.Studio.Failures["ListApiKeys"] = new Status(StatusCode.Unavailable, "later");
            m_Rig.LogInAndFetch();
            var alpha = m_Rig.User.Workspaces["workspaces/a"];
            Assert.Null(alpha.integrations);
            // With a single workspace the missing keys cost their full quarter: 25 for scenes and
            // 50 for characters remain.
            Assert.Equal(75f, m_Rig.Handler.Progress);

            m_Rig.Studio.Failures.Clear();
            m_Rig.Wait(m_Rig.Handler.ListAPIKey(alpha), "keys");

            Assert.Equal(2, m_Rig.Calls.Count(c => c == "ListApiKeys workspaces/a"));
            Assert.Equal("key-live", alpha.DefaultKey!.key);
            // The retry adds to the progress of the same fetch, so the missing quarter is filled
            // without a new login.
            Assert.Equal(100f, m_Rig.Handler.Progress);
        }

        /// <summary>
        /// The first fetch stops at 50 because the character half is missing. If its totals were
        /// carried into the second one, that could not end at 100.
        /// </summary>
        [Fact]
        public void ANewLoginIsMeasuredOnItsOwnSoAnEarlierShortFetchDoesNotHoldTheProgressDown()
        {
            Assert.Equal(0f, m_Rig.Handler.Progress);
            m_Rig.Studio.Workspaces = new[] { StudioScript.Workspace("a", "Alpha") };
            m_Rig.Studio.Failures["ListCharacters"] = new Status(StatusCode.Unavailable, "later");
            m_Rig.LogInAndFetch();
            Assert.Equal(50f, m_Rig.Handler.Progress);

            m_Rig.Studio.Failures.Clear();
            m_Rig.Events.Clear();
            m_Rig.LogInAndFetch();

            Assert.Equal((StudioStatus.ListWorkspaceCompleted, "100.00"), m_Rig.Events[^1]);
        }

        /// <summary>
        /// A fetch clears only the records that an earlier fetch filed. The character sam and the
        /// scene square were put there by someone else and must survive as the same objects.
        /// </summary>
        [Fact]
        public void ANewFetchDropsWhatTheLastOneFiledAndKeepsRecordsItDidNotMake()
        {
            var user = m_Rig.User;
            var sam = new VelmoraCharacterData { brain = "workspaces/shared/characters/sam" };
            var square = new VelmoraSceneData { fullName = "workspaces/shared/scenes/square" };
            user.Characters[sam.brain] = sam;
            user.VelmoraScenes[square.fullName] = square;
            ScriptTwoWorkspaces();
            m_Rig.LogInAndFetch();
            // The fetched ann and bob, plus sam.
            Assert.Equal(3, user.Characters.Count);

            var studio = m_Rig.Studio;
            studio.Workspaces = new[] { StudioScript.Workspace("g", "Gamma") };
            studio.Scenes["workspaces/g"] = new[] { StudioScript.Scene("g", "dock", "cid") };
            studio.Characters["workspaces/g"] = new[] { StudioScript.Character("g", "cid", "Cid") };
            m_Rig.Events.Clear();
            m_Rig.Wait(m_Rig.Handler.Init(StudioRig.IdToken), "the token exchange");
            // Not awaited yet on purpose: the clearing happens in the part that runs before the
            // call returns, and the next asserts look at that moment.
            var listing = m_Rig.Handler.ListWorkspace();
            // Gone as the listing starts, before its reply.
            Assert.Empty(user.Workspaces);
            Assert.Equal(new[] { sam.brain }, user.Characters.Keys);
            Assert.Equal(new[] { square.fullName }, user.VelmoraScenes.Keys);
            m_Rig.Wait(listing, "the workspace listing");
            m_Rig.WaitForStatus(StudioStatus.ListWorkspaceCompleted);

            Assert.Equal(new[] { "workspaces/g" }, user.Workspaces.Keys);
            // Sorted by ordinal order, since the order of the keys is not what is tested; the g
            // entry comes before the shared one.
            Assert.Equal(new[] { "workspaces/g/characters/cid", sam.brain }, user.Characters.Keys.OrderBy(k => k, StringComparer.Ordinal));
            Assert.Same(sam, user.Characters[sam.brain]);
            Assert.Equal(new[] { "workspaces/g/scenes/dock", square.fullName }, user.VelmoraScenes.Keys.OrderBy(k => k, StringComparer.Ordinal));
        }

        /// <summary>
        /// The two entries share one full name and so one record. The later title wins, and the
        /// progress must divide by one workspace, or it would stop at 50.
        /// </summary>
        [Fact]
        public void AWorkspaceNamedTwiceIsFetchedOnceAndCountsOnce()
        {
            m_Rig.Studio.Workspaces = new[] { StudioScript.Workspace("a", "Alpha"), StudioScript.Workspace("a", "Alpha again") };
            m_Rig.Studio.Scenes["workspaces/a"] = new[] { StudioScript.Scene("a", "park") };

            m_Rig.LogInAndFetch();

            Assert.Equal(1, m_Rig.Calls.Count(c => c == "ListScenes workspaces/a"));
            Assert.Equal("Alpha again", m_Rig.User.Workspaces["workspaces/a"].title);
            Assert.Equal((StudioStatus.ListWorkspaceCompleted, "100.00"), m_Rig.Events[^1]);
        }

        /// <summary>
        /// The listener throws for both characters of workspace a. The exception is logged and goes
        /// no further, so the remaining items and workspace b are still handled.
        /// </summary>
        [Fact]
        public void AListenerThatThrowsIsLoggedAndTheFetchStillEnds()
        {
            ScriptTwoWorkspaces();
            m_Rig.Handler.StatusEvent.AddListener((status, _) =>
            {
                if (status == StudioStatus.ListACharacter) throw new InvalidOperationException("screen broke");
            });

            m_Rig.LogInAndFetch();

            Assert.Equal("100.00", m_Rig.Events[^1].Text);
            Assert.Contains(m_Rig.LogLines, l => l.Contains("screen broke", StringComparison.Ordinal));
        }

        /// <summary>
        /// A scene holds only the names of its characters, so this overload reports from that list.
        /// The first scene has no list and gives a failure; the second gives a status for its one
        /// name, although no such character has been fetched.
        /// </summary>
        [Fact]
        public void ASceneWithoutCharactersReportsAFailureFromMemory()
        {
            m_Rig.Handler.ListCharacters(new VelmoraSceneData { fullName = "workspaces/a/scenes/empty" });
            m_Rig.Handler.ListCharacters(new VelmoraSceneData { characters = new List<string> { "workspaces/a/characters/ann" } });

            // Compared with no wait or step in between, so both calls must raise their statuses
            // before they return.
            Assert.Equal(new[]
            {
                (StudioStatus.ListCharacterFailed, ""),
                (StudioStatus.ListACharacter, "workspaces/a/characters/ann"),
                (StudioStatus.ListCharacterCompleted, ""),
            }, m_Rig.Events);
        }

        /// <summary>
        /// The weights are 25 for scenes, 50 for characters and 25 for keys. For the third row that
        /// is 25 × 2/4 + 50 × 1/2 + 25 × 1/1 = 62.5. A total of 0 counts as done, which also avoids
        /// a division by zero, while -1 counts as nothing done.
        /// </summary>
        [Theory]
        [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f)]
        [InlineData(-1f, -1f, -1f, 0f, 0f, 0f, 0f)]
        [InlineData(4f, 2f, 1f, 2f, 1f, 1f, 62.5f)]
        [InlineData(0f, 2f, 2f, 0f, 2f, 2f, 100f)]
        public void WorkspaceProgressWeighsScenesCharactersAndKeysAndCountsEmptyListsAsDone(
            float totalScene, float totalCharacters, float totalKeys, float scenes, float characters, float keys, float expected)
        {
            var progress = new WorkspaceFetchingProgress
            {
                totalScene = totalScene, totalCharacters = totalCharacters, totalKeys = totalKeys,
                currentScene = scenes, currentCharacters = characters, currentKeys = keys,
            };
            // The 3 is the number of decimal places compared, which leaves room for float
            // rounding.
            Assert.Equal(expected, progress.Progress, 3);
        }
    }
}
