using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.ExceptionServices;
using System.Threading.Tasks;
using Ai.Velmora.Studio.V1Alpha;
using Grpc.Net.Client;
using Velmora.Runtime;
using Velmora.Util;
using Metadata = global::Grpc.Core.Metadata;
using RpcException = global::Grpc.Core.RpcException;
using StatusCode = global::Grpc.Core.StatusCode;
using StudioScene = Ai.Velmora.Studio.V1Alpha.Scene;

namespace Velmora.Studio
{
    /// <summary>
    /// The client of the studio services. It keeps no results: every reply goes to its owner. Each
    /// operation opens its own TLS channel to the studio server, makes one call (first page only,
    /// with the server settings' call deadline) and shuts the channel down. A gRPC error is reported
    /// once through the owner with the operation's failure status; any other error fails the
    /// operation's task after the shutdown. Called on the main thread, the replies and owner calls
    /// arrive there too.
    /// </summary>
    public class VelmoraStudio
    {
        private const string k_BearerType = "X-Authorization-Bearer-Type";
        private const string k_Authorization = "Authorization";

        private readonly IStudioDataHandler? m_Owner;

        public VelmoraStudio(IStudioDataHandler? owner)
        {
            m_Owner = owner;
        }

        /// <summary>Exchanges a sign-in token for a studio token, kept by the global user settings.</summary>
        public Task GetUserToken(string tokenForExchange, AuthType authType) =>
            Call(StudioStatus.InitFailed, async channel =>
            {
                var client = new Users.UsersClient(channel);
                var request = new GenerateTokenUserRequest { Type = authType, Token = tokenForExchange };
                var headers = new Metadata
                {
                    { k_BearerType, authType == AuthType.OculusNonce ? "oculus_nonce" : "firebase" },
                    { k_Authorization, "Bearer " + tokenForExchange },
                };
                var reply = await client.GenerateTokenUserAsync(request, headers, Deadline, default);
                if (reply.ExpirationTime == null) throw new InvalidDataException("The studio's token reply has no expiration time.");
                var expiry = reply.ExpirationTime.ToDateTime();
                User.OnLoggedInCompleted(reply.Token, expiry);
                m_Owner?.OnUserTokenCompleted();
            });

        public Task ListWorkspace() =>
            Call(StudioStatus.ListWorkspaceFailed, async channel =>
            {
                var client = new Workspaces.WorkspacesClient(channel);
                var reply = await client.ListWorkspacesAsync(new ListWorkspacesRequest(), User.Header, Deadline, default);
                m_Owner?.CreateWorkspaces(new List<Workspace>(reply.Workspaces));
            });

        public Task ListScenes(VelmoraWorkspaceData workspace) =>
            Call(StudioStatus.ListSceneFailed, async channel =>
            {
                var client = new Scenes.ScenesClient(channel);
                var request = new ListScenesRequest { Parent = workspace.fullName };
                var reply = await client.ListScenesAsync(request, User.Header, Deadline, default);
                m_Owner?.CreateScenes(workspace, new List<StudioScene>(reply.Scenes));
            });

        /// <summary>Takes the account of the user's first billing account, and its display name as the user name while none is set.</summary>
        public async Task LoginStudio()
        {
            // No owner call: a failure goes to the error log.
            var channel = Open();
            Exception? other = null;
            try
            {
                var client = new BillingAccounts.BillingAccountsClient(channel);
                var reply = await client.MeListBillingAccountsAsync(new MeListBillingAccountsRequest(), User.Header, Deadline, default);
                if (reply.BillingAccounts.Count > 0)
                {
                    var first = reply.BillingAccounts[0];
                    var user = User;
                    user.m_VelmoraAccount = first.Name;
                    if (user.Name == "VelmoraUser")
                    {
                        var display = first.DisplayName;
                        var at = display.IndexOf('@', StringComparison.Ordinal);
                        user.m_UserName = at < 0 ? display : display.Substring(0, at);
                    }
                }
            }
            catch (RpcException e) when (e.StatusCode == StatusCode.DeadlineExceeded)
            {
                FailureText(e);
            }
            catch (RpcException e)
            {
                VelmoraLog.LogError(e.Message);
            }
            catch (Exception e)
            {
                other = e;
            }
            await ShutDown(channel);
            if (other != null) ExceptionDispatchInfo.Throw(other);
        }

        public Task ListCharacters(VelmoraWorkspaceData workspace) =>
            Call(StudioStatus.ListCharacterFailed, async channel =>
            {
                var client = new Characters.CharactersClient(channel);
                var request = new ListCharactersRequest { Parent = workspace.fullName, View = CharacterView.WithScenes };
                var reply = await client.ListCharactersAsync(request, User.Header, Deadline, default);
                m_Owner?.CreateCharacters(workspace, new List<Character>(reply.Characters));
            });

        public Task ListSharedCharacters(VelmoraWorkspaceData sharedWorkspace, string oculusNonce, string oculusID) =>
            Call(StudioStatus.ListSharedCharacterFailed, async channel =>
            {
                var client = new Characters.CharactersClient(channel);
                var request = new ListSharedCharactersRequest { Parent = "workspaces/-" };
                var headers = new Metadata
                {
                    { k_BearerType, "OCULUS_NONCE_GUEST" },
                    { k_Authorization, "Bearer " + oculusNonce + "|" + oculusID },
                };
                var reply = await client.ListSharedCharactersAsync(request, headers, Deadline, default);
                m_Owner?.CreateCharacters(sharedWorkspace, new List<Character>(reply.SharedCharacters));
            });

        public Task ListAPIKey(VelmoraWorkspaceData workspaceData) =>
            Call(StudioStatus.ListKeyFailed, async channel =>
            {
                var client = new ApiKeys.ApiKeysClient(channel);
                var request = new ListApiKeysRequest { Parent = workspaceData.fullName };
                var reply = await client.ListApiKeysAsync(request, User.Header, Deadline, default);
                m_Owner?.CreateIntegrations(workspaceData, new List<ApiKey>(reply.ApiKeys));
            });

        private static VelmoraUserSettings User =>
            VelmoraAI.User ?? throw new InvalidOperationException("The kit's settings are missing: there are no user settings to keep the studio token.");

        private static GrpcChannel Open()
        {
            var server = VelmoraAI.Game?.currentServer;
            return VelmoraChannel.Open(server?.StudioServer ?? "", server?.rootCertificate, server);
        }

        private static VelmoraServerConfig Limits => VelmoraAI.Game?.currentServer ?? new VelmoraServerConfig();

        /// <summary>The deadline of a call started now: a studio that never answers fails the call instead of holding it for ever.</summary>
        private static DateTime Deadline => Limits.Deadline;

        /// <summary>The text reported for a failed call: a missed deadline says so in words, and is logged.</summary>
        private static string FailureText(RpcException e)
        {
            if (e.StatusCode != StatusCode.DeadlineExceeded) return e.Message;
            var text = "The studio at " + Limits.StudioServer + " did not answer within " + VelmoraServerConfig.Describe(Limits.CallTimeout) + ".";
            VelmoraLog.LogError(text);
            return text;
        }

        // One call's frame: channel, call, success step or one failure report, shutdown in every case.
        private async Task Call(StudioStatus failure, Func<GrpcChannel, Task> body)
        {
            var channel = Open();
            Exception? other = null;
            try
            {
                await body(channel);
            }
            catch (RpcException e)
            {
                try
                {
                    var text = FailureText(e);
                    m_Owner?.OnStudioError(failure, text);
                }
                catch (Exception inner)
                {
                    other = inner;
                }
            }
            catch (Exception e)
            {
                other = e;
            }
            await ShutDown(channel);
            if (other != null) ExceptionDispatchInfo.Throw(other);
        }

        private static async Task ShutDown(GrpcChannel channel)
        {
            await channel.ShutdownAsync();
            channel.Dispose();
        }
    }
}
