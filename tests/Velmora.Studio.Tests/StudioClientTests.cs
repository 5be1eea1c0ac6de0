/*
 * Calls the studio client directly and checks what it hands to its owner, what it stores on the
 * user and what it puts into the call metadata. The rig supplies the user, the settings and a
 * scripted studio; the nested Owner turns each callback into a line of text, so a test can compare
 * the whole sequence at once. A failed call is expected as a status given to the owner and not as
 * a failed task. The one exception shown is an owner that throws, whose exception comes out
 * through the task.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Ai.Velmora.Studio.V1Alpha;
using Fakes;
using Grpc.Core;
using Velmora.Util;
using Xunit;
using StudioScene = Ai.Velmora.Studio.V1Alpha.Scene;

namespace Velmora.Studio.Tests
{
    /// <summary>The studio client's own calls, with an owner that records what it is handed.</summary>
    public sealed class StudioClientTests : IDisposable
    {
        /// <summary>
        /// Created with the test class, which xUnit builds anew for each test, so scripted replies
        /// and recorded calls do not carry over.
        /// </summary>
        private readonly StudioRig m_Rig = new StudioRig();
        private readonly Owner m_Owner = new Owner();

        public void Dispose() => m_Rig.Dispose();

        private sealed class Owner : IStudioDataHandler
        {
            /// <summary>
            /// One line for each callback in order of arrival; comparing the full list also catches
            /// a callback that should not have come.
            /// </summary>
            public List<string> Calls { get; } = new List<string>();
            /// <summary>
            /// Runs after the token line is recorded, so a test can make the owner throw and still
            /// see that it was called.
            /// </summary>
            public Action? OnToken { get; set; }

            public void CreateWorkspaces(List<Workspace> workspaces) => Calls.Add("workspaces " + workspaces.Count);
            public void CreateScenes(VelmoraWorkspaceData workspace, List<StudioScene> scenes) => Calls.Add("scenes " + scenes.Count);
            /// <summary>
            /// Records the target workspace as well as the names, because shared characters are
            /// filed under a workspace that is not their own.
            /// </summary>
            public void CreateCharacters(VelmoraWorkspaceData workspace, List<Character> characters) =>
                Calls.Add("characters " + workspace.fullName + " " + string.Join(",", characters.Select(c => c.Name)));
            public void CreateIntegrations(VelmoraWorkspaceData workspace, List<ApiKey> apiKeys) => Calls.Add("keys " + apiKeys.Count);
            public void OnStudioError(StudioStatus studioStatus, string msg) => Calls.Add(studioStatus.ToString());

            public void OnUserTokenCompleted()
            {
                Calls.Add("token");
                OnToken?.Invoke();
            }
        }

        /// <summary>
        /// Unspecified falls back to the firebase bearer type, so only a caller that names the
        /// nonce type leaves that path.
        /// </summary>
        [Theory]
        [InlineData(AuthType.Unspecified, "firebase")]
        [InlineData(AuthType.Firebase, "firebase")]
        [InlineData(AuthType.OculusNonce, "oculus_nonce")]
        public void OnlyTheNonceTypeSendsTheNonceBearerType(AuthType type, string bearerType)
        {
            var studio = new VelmoraStudio(m_Owner);

            m_Rig.Wait(studio.GetUserToken(StudioRig.IdToken, type), "the token exchange");

            var call = Assert.Single(m_Rig.Service.Record.StudioCalls);
            Assert.Equal(bearerType, call.Header("x-authorization-bearer-type"));
            Assert.Equal(new[] { "token" }, m_Owner.Calls);
        }

        /// <summary>
        /// The owner is optional: the token, its expiry and the header are kept on the user,
        /// whether or not anyone is told.
        /// </summary>
        [Fact]
        public void WithoutAnOwnerAnExchangeStillStoresTheTokenAndRebuildsTheHeader()
        {
            // Taken before the exchange, so NotSame shows that the header object was replaced and
            // not changed in place.
            var stale = m_Rig.User.Header;
            var studio = new VelmoraStudio(null);

            m_Rig.Wait(studio.GetUserToken(StudioRig.IdToken, AuthType.Firebase), "the token exchange");

            Assert.Equal(StudioRig.StudioToken, m_Rig.User.m_VelmoraToken);
            Assert.NotSame(stale, m_Rig.User.Header);
            Assert.Equal("Bearer " + StudioRig.StudioToken, m_Rig.User.Header.Get("authorization")!.Value);
            Assert.Equal("velmora", m_Rig.User.Header.Get("x-authorization-bearer-type")!.Value);
            // The expiry is kept as UTC ticks and must lie in the future right after an exchange.
            Assert.True(m_Rig.User.m_ExpirationTime > DateTime.UtcNow.Ticks);
        }

        /// <summary>
        /// An empty reply is a result with a count of zero, while a parent unknown to the studio is
        /// an error; the owner must be able to tell the two apart.
        /// </summary>
        [Fact]
        public void AnEmptyListStillReachesTheOwnerAndAMissingParentIsOneFailure()
        {
            var studio = new VelmoraStudio(m_Owner);
            m_Rig.Wait(studio.GetUserToken(StudioRig.IdToken, AuthType.Firebase), "the token exchange");
            m_Rig.Studio.Workspaces = new[] { StudioScript.Workspace("a", "Alpha") };
            var alpha = new VelmoraWorkspaceData { fullName = "workspaces/a" };

            m_Rig.Wait(studio.ListWorkspace(), "workspaces");
            m_Rig.Wait(studio.ListScenes(alpha), "scenes");
            m_Rig.Wait(studio.ListAPIKey(alpha), "keys");
            m_Rig.Wait(studio.ListCharacters(alpha), "characters");
            m_Rig.Wait(studio.ListScenes(new VelmoraWorkspaceData { fullName = "workspaces/nowhere" }), "scenes of nowhere");

            // The characters line ends in a space because no names were joined after the
            // workspace.
            Assert.Equal(new[] { "token", "workspaces 1", "scenes 0", "keys 0", "characters workspaces/a ", "ListSceneFailed" }, m_Owner.Calls);
        }

        /// <summary>
        /// No token exchange comes first: the nonce and the user id themselves form the
        /// authorization, joined by a bar, as in nonce-1|user-9.
        /// </summary>
        [Fact]
        public void SharedCharactersGoToTheGivenWorkspaceWithTheGuestMetadataAndFailAsTheirOwnStatus()
        {
            m_Rig.Studio.SharedCharacters = new[] { StudioScript.Character("x", "guide", "Guide") };
            var shared = new VelmoraWorkspaceData { fullName = "workspaces/shared" };
            var studio = new VelmoraStudio(m_Owner);

            m_Rig.Wait(studio.ListSharedCharacters(shared, "nonce-1", "user-9"), "shared characters");
            m_Rig.Studio.Failures["ListSharedCharacters"] = new Status(StatusCode.Unavailable, "later");
            m_Rig.Wait(studio.ListSharedCharacters(shared, "nonce-1", "user-9"), "shared characters");

            // The character belongs to workspaces/x but is handed over with the workspace that the
            // caller passed in.
            Assert.Equal(new[] { "characters workspaces/shared workspaces/x/characters/guide", "ListSharedCharacterFailed" }, m_Owner.Calls);
            var call = m_Rig.Service.Record.StudioCalls[0];
            Assert.Equal("OCULUS_NONCE_GUEST", call.Header("x-authorization-bearer-type"));
            Assert.Equal("Bearer nonce-1|user-9", call.Header("authorization"));
            // The request names the wildcard parent; the given workspace only decides where the
            // results go.
            Assert.Equal("workspaces/-", ((ListSharedCharactersRequest)call.Request).Parent);
        }

        [Theory]
        [InlineData(null, "ann.lee@example.com", "ann.lee")]
        [InlineData(null, "plain name", "plain name")]
        [InlineData("Carol", "ann@example.com", "Carol")]
        public void TheFirstBillingAccountNamesTheAccountAndAnUnnamedUser(string? userName, string displayName, string expectedName)
        {
            m_Rig.User.m_UserName = userName;
            var studio = new VelmoraStudio(m_Owner);
            m_Rig.Wait(studio.GetUserToken(StudioRig.IdToken, AuthType.Firebase), "the token exchange");
            // The second account is there to show that later accounts are ignored, for the account
            // name as well as for the user name.
            m_Rig.Studio.BillingAccounts = new[]
            {
                new BillingAccount { Name = "billing-accounts/first", DisplayName = displayName },
                new BillingAccount { Name = "billing-accounts/second", DisplayName = "other@example.com" },
            };

            m_Rig.Wait(studio.LoginStudio(), "the billing accounts");

            Assert.Equal("billing-accounts/first", m_Rig.User.m_VelmoraAccount);
            Assert.Equal(expectedName, m_Rig.User.Name);
            // The billing lookup calls no method of the owner, so only the earlier exchange is on
            // the list.
            Assert.Equal(new[] { "token" }, m_Owner.Calls);
        }

        /// <summary>
        /// Pairs each client call with the status its failure must report. The null for LoginStudio
        /// means that the owner hears nothing.
        /// </summary>
        public static IEnumerable<object[]> EveryCall()
        {
            var workspace = new VelmoraWorkspaceData { fullName = "workspaces/a" };
            yield return new object[] { "GetUserToken", (Func<VelmoraStudio, Task>)(s => s.GetUserToken(StudioRig.IdToken, AuthType.Firebase)), StudioStatus.InitFailed };
            yield return new object[] { "ListWorkspace", (Func<VelmoraStudio, Task>)(s => s.ListWorkspace()), StudioStatus.ListWorkspaceFailed };
            yield return new object[] { "ListScenes", (Func<VelmoraStudio, Task>)(s => s.ListScenes(workspace)), StudioStatus.ListSceneFailed };
            yield return new object[] { "ListCharacters", (Func<VelmoraStudio, Task>)(s => s.ListCharacters(workspace)), StudioStatus.ListCharacterFailed };
            yield return new object[] { "ListSharedCharacters", (Func<VelmoraStudio, Task>)(s => s.ListSharedCharacters(workspace, "nonce", "id")), StudioStatus.ListSharedCharacterFailed };
            yield return new object[] { "ListAPIKey", (Func<VelmoraStudio, Task>)(s => s.ListAPIKey(workspace)), StudioStatus.ListKeyFailed };
            yield return new object[] { "LoginStudio", (Func<VelmoraStudio, Task>)(s => s.LoginStudio()), null! };
        }

        // A studio that takes the connection and never answers: each call fails within its deadline,
        // with its own failure status (the billing lookup only logs) and a log line that says why.
        [Theory]
        [MemberData(nameof(EveryCall))]
        public void AStudioThatNeverAnswersFailsEachCallWithinItsDeadline(string call, Func<VelmoraStudio, Task> start, StudioStatus? failure)
        {
            using var silent = new SilentListener();
            var server = VelmoraAI.Game!.currentServer!;
            // Both settings must be changed before the call starts, so that it goes to the silent
            // port with the short deadline.
            server.port = silent.Port;
            server.callTimeout = 0.5f;
            var studio = new VelmoraStudio(m_Owner);

            var task = start(studio);
            // The ten seconds only keep a hanging call from blocking the run; the deadline under
            // test is the half second set above.
            m_Rig.Kit.StepUntil(() => task.IsCompleted, call + " to end within its deadline", seconds: 10);

            Assert.True(task.IsCompletedSuccessfully, call + " reports through its owner, its task does not fail");
            // Exactly one status, or none for the billing lookup, so a timeout must not be
            // reported twice.
            Assert.Equal(failure == null ? Array.Empty<string>() : new[] { failure.ToString()! }, m_Owner.Calls);
            Assert.Contains("The studio at localhost:" + silent.Port + " did not answer within 0.5 s.", m_Rig.LogLines);
        }

        /// <summary>
        /// An exception from the owner's own code is no studio failure: it faults the task, and no
        /// error status follows the token line.
        /// </summary>
        [Fact]
        public void AnOwnerThatThrowsFailsTheTaskAfterTheChannelIsShutDown()
        {
            m_Owner.OnToken = () => throw new InvalidOperationException("owner broke");
            var studio = new VelmoraStudio(m_Owner);

            var task = studio.GetUserToken(StudioRig.IdToken, AuthType.Firebase);
            m_Rig.Wait(task, "the token exchange");

            Assert.True(task.IsFaulted);
            // Task.Exception wraps what was thrown in an AggregateException, so the owner's own
            // exception is the inner one.
            Assert.Equal("owner broke", task.Exception!.InnerException!.Message);
            Assert.Equal(new[] { "token" }, m_Owner.Calls);
        }
    }
}
