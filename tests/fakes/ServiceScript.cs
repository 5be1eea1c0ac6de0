using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using Google.Protobuf.WellKnownTypes;
using Grpc.Core;
using Velmora.Grpc;

namespace Fakes
{
    /// <summary>What the loopback service answers. Set it before the calls it should shape.</summary>
    public sealed class ServiceScript
    {
        /// <summary>API key to secret of the accounts the token service knows.</summary>
        public ConcurrentDictionary<string, string> Accounts { get; } = new ConcurrentDictionary<string, string>();

        /// <summary>How far the signed time may be from the service's clock.</summary>
        public TimeSpan ClockSkew { get; set; } = TimeSpan.FromMinutes(5);

        public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(1);

        /// <summary>Scene full name to its agents. A character name ("…/characters/…") needs no entry.</summary>
        public ConcurrentDictionary<string, IReadOnlyList<LoadSceneResponse.Types.Agent>> Scenes { get; } =
            new ConcurrentDictionary<string, IReadOnlyList<LoadSceneResponse.Types.Agent>>();

        /// <summary>The agents of a scene that <see cref="Scenes"/> does not list (none by default).</summary>
        public IReadOnlyList<LoadSceneResponse.Types.Agent>? DefaultAgents { get; set; }

        /// <summary>Holds token requests before they are answered.</summary>
        public CallGate TokenGate { get; } = new CallGate();

        /// <summary>Holds scene loads before they are answered.</summary>
        public CallGate LoadSceneGate { get; } = new CallGate();

        /// <summary>Replaces the reply key of every scene load (to send a malformed key).</summary>
        public string? SceneKeyOverride { get; set; }

        /// <summary>The packets sent back for each received packet. The default echoes typed text.</summary>
        public Func<VelmoraPacket, IEnumerable<VelmoraPacket>> Responder { get; set; } = Echo;

        /// <summary>A session with no packet for this long is closed for inactivity; none keeps it open.</summary>
        public TimeSpan? IdleTimeout { get; set; }

        /// <summary>The status of a close for inactivity (its detail always says inactivity).</summary>
        public StatusCode IdleStatus { get; set; } = StatusCode.Aborted;

        public const string IdleDetail = "Session closed due to inactivity.";

        /// <summary>An agent of a loaded scene.</summary>
        public static LoadSceneResponse.Types.Agent Agent(string agentId, string brainName, string givenName) =>
            new LoadSceneResponse.Types.Agent
            {
                AgentId = agentId,
                BrainName = brainName,
                GivenName = givenName,
                CharacterAssets = new LoadSceneResponse.Types.Agent.Types.CharacterAssets
                {
                    RpmModelUri = "https://localhost/models/" + givenName + ".glb",
                    RpmImageUriPortrait = "https://localhost/portraits/" + givenName + ".png",
                    RpmImageUriPosture = "https://localhost/postures/" + givenName + ".png",
                },
            };

        internal IReadOnlyList<LoadSceneResponse.Types.Agent> AgentsFor(string name)
        {
            if (Scenes.TryGetValue(name, out var agents)) return agents;
            if (name.Contains("/characters/", StringComparison.Ordinal))
            {
                var given = name.Substring(name.LastIndexOf('/') + 1);
                return new[] { Agent("agent-" + given, name, given) };
            }
            return DefaultAgents ?? Array.Empty<LoadSceneResponse.Types.Agent>();
        }

        /// <summary>Answers a typed or spoken line from the player with "You said: …" from the agent.</summary>
        public static IEnumerable<VelmoraPacket> Echo(VelmoraPacket received)
        {
            if (received.PacketCase != VelmoraPacket.PacketOneofCase.Text) yield break;
            if (received.Routing?.Source?.Type != Actor.Types.Type.Player) yield break;
            yield return Reply(received, new TextEvent
            {
                Text = "You said: " + received.Text.Text,
                SourceType = TextEvent.Types.SourceType.Generated,
                Final = true,
            });
        }

        /// <summary>A packet from the addressed agent back to the player, in the same interaction.</summary>
        public static VelmoraPacket Reply(VelmoraPacket received, TextEvent text)
        {
            var reply = Envelope(received);
            reply.Text = text;
            return reply;
        }

        /// <summary>An empty envelope routed back from the agent that <paramref name="received"/> went to.</summary>
        public static VelmoraPacket Envelope(VelmoraPacket received)
        {
            var agent = received.Routing?.Target?.Name ?? "";
            return new VelmoraPacket
            {
                Timestamp = Timestamp.FromDateTime(DateTime.UtcNow),
                Routing = new Routing
                {
                    Source = new Actor { Type = Actor.Types.Type.Agent, Name = agent },
                    Target = new Actor { Type = Actor.Types.Type.Player },
                },
                PacketId = new PacketId
                {
                    PacketId_ = Guid.NewGuid().ToString(),
                    UtteranceId = Guid.NewGuid().ToString(),
                    InteractionId = received.PacketId?.InteractionId ?? Guid.NewGuid().ToString(),
                },
            };
        }
    }
}
