using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text.Json;
using System.Linq;
using System.Net;
using System.Threading;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Loopback;

namespace Fakes
{
    /// <summary>
    /// The character service on 127.0.0.1 over TLS with its own throwaway CA: the token service, the
    /// runtime service (scene loading and the packet session) and the studio's listing services. Clients reach it as "localhost:{port}"
    /// and must trust <see cref="RootCertificateFile"/>.
    /// </summary>
    public sealed class LoopbackCharacterService : IAsyncDisposable
    {
        private static readonly JsonSerializerOptions s_indented = new JsonSerializerOptions { WriteIndented = true };

        public const string HostName = "localhost";

        private readonly WebApplication _app;
        private readonly ThrowawayCa _ca;

        private LoopbackCharacterService(WebApplication app, ThrowawayCa ca, LoopbackState state, int port)
        {
            _app = app;
            _ca = ca;
            State = state;
            Port = port;
        }

        public LoopbackState State { get; }

        public ServiceScript Script => State.Script;

        public ServiceRecord Record => State.Record;

        public StudioScript Studio => State.Studio;

        /// <summary>
        /// A studio account of one workspace "demo" whose characters are <paramref name="agents"/> (each
        /// named by its brain) and whose key is the user settings' own; <paramref name="signIn"/> exchanges
        /// for <paramref name="studioToken"/>. With <paramref name="scene"/>, one scene of that id holds
        /// every agent, and loading it gives them.
        /// </summary>
        public void ServeDemoStudio(string signIn, string studioToken, IReadOnlyList<Velmora.Grpc.LoadSceneResponse.Types.Agent> agents, string? scene = null)
        {
            Studio.SignInTokens[signIn] = studioToken;
            var workspace = StudioScript.Workspace("demo", "Demo");
            Studio.Workspaces = new[] { workspace };
            var characters = new List<Ai.Velmora.Studio.V1Alpha.Character>();
            Ai.Velmora.Studio.V1Alpha.Scene? studioScene = scene == null ? null
                : new Ai.Velmora.Studio.V1Alpha.Scene { Name = workspace.Name + "/scenes/" + scene, Description = "Every agent of this run." };
            foreach (var agent in agents)
            {
                studioScene?.CharacterReferences.Add(new Ai.Velmora.Studio.V1Alpha.Scene.Types.CharacterReference { Character = agent.BrainName });
                var id = agent.BrainName.Substring(agent.BrainName.LastIndexOf('/') + 1);
                var character = StudioScript.Character("demo", id, agent.GivenName, scenes: scene == null ? Array.Empty<string>() : new[] { scene });
                character.Name = agent.BrainName;
                characters.Add(character);
            }
            if (studioScene != null) Studio.Scenes[workspace.Name] = new[] { studioScene };
            Studio.Characters[workspace.Name] = characters;
            Studio.ApiKeys[workspace.Name] = Script.Accounts.Select(a => StudioScript.Key("demo", a.Key, a.Value)).ToArray();
            if (studioScene != null) Script.Scenes[studioScene.Name] = agents;
        }

        public int Port { get; }

        /// <summary>"localhost:{port}", the form of the game's server settings.</summary>
        public string Address => HostName + ":" + Port;

        /// <summary>The PEM file of the CA that signed the service's certificate.</summary>
        public string RootCertificateFile => _ca.RootFile;

        public ThrowawayCa Ca => _ca;

        /// <summary>
        /// Makes a throwaway account and writes a user settings file for the game: its API key and
        /// secret, this service as studio and runtime server, and the CA to trust. Returns the path.
        /// </summary>
        public string WriteUserSettings(string path)
        {
            var key = "loopback-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
            var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24));
            Script.Accounts[key] = secret;
            var settings = new Dictionary<string, object>
            {
                ["key"] = key,
                ["secret"] = secret,
                ["server"] = new Dictionary<string, object>
                {
                    ["name"] = "Loopback",
                    ["studio"] = HostName,
                    ["runtime"] = HostName,
                    ["port"] = Port,
                    ["rootCertificate"] = RootCertificateFile,
                },
            };
            File.WriteAllText(path, JsonSerializer.Serialize(settings, s_indented));
            return path;
        }

        /// <summary>Starts on a free port (or <paramref name="port"/>) with a new CA.</summary>
        public static async Task<LoopbackCharacterService> StartAsync(int port = 0)
        {
            var ca = ThrowawayCa.Create(HostName);
            var state = new LoopbackState(HostName);
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>() });
            builder.Logging.ClearProviders();
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.Listen(IPAddress.Loopback, port, listen =>
                {
                    listen.Protocols = HttpProtocols.Http2;
                    listen.UseHttps(ca.ServerCertificate);
                });
            });
            builder.Services.AddGrpc(options => options.EnableDetailedErrors = true);
            builder.Services.AddSingleton(state);
            var app = builder.Build();
            app.MapGrpcService<FakeTokens>();
            app.MapGrpcService<FakeWorldEngine>();
            app.MapGrpcService<FakeUsers>();
            app.MapGrpcService<FakeWorkspaces>();
            app.MapGrpcService<FakeScenes>();
            app.MapGrpcService<FakeApiKeys>();
            app.MapGrpcService<FakeCharacters>();
            app.MapGrpcService<FakeBillingAccounts>();
            try
            {
                await app.StartAsync().ConfigureAwait(false);
            }
            catch
            {
                await app.DisposeAsync().ConfigureAwait(false);
                ca.Dispose();
                throw;
            }
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new LoopbackCharacterService(app, ca, state, new Uri(address).Port);
        }

        public async ValueTask DisposeAsync()
        {
            using (var stopping = new CancellationTokenSource(TimeSpan.FromSeconds(2)))
            {
                await _app.StopAsync(stopping.Token).ConfigureAwait(false);
            }
            await _app.DisposeAsync().ConfigureAwait(false);
            _ca.Dispose();
        }
    }
}
