using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using Ai.Velmora.Studio.V1Alpha;
using Grpc.Core;
using StudioScene = Ai.Velmora.Studio.V1Alpha.Scene;

namespace Fakes
{
    /// <summary>What the loopback studio answers. Set it before the calls it should shape.</summary>
    public sealed class StudioScript
    {
        /// <summary>Sign-in token to the studio token its exchange issues.</summary>
        public ConcurrentDictionary<string, string> SignInTokens { get; } = new ConcurrentDictionary<string, string>(StringComparer.Ordinal);

        public TimeSpan StudioTokenLifetime { get; set; } = TimeSpan.FromHours(1);

        /// <summary>Leaves the expiry out of the token exchange's reply.</summary>
        public bool OmitExpiration { get; set; }

        public IReadOnlyList<Workspace> Workspaces { get; set; } = Array.Empty<Workspace>();

        /// <summary>By workspace name; a listed workspace without an entry has none.</summary>
        public ConcurrentDictionary<string, IReadOnlyList<StudioScene>> Scenes { get; } = new ConcurrentDictionary<string, IReadOnlyList<StudioScene>>(StringComparer.Ordinal);

        public ConcurrentDictionary<string, IReadOnlyList<ApiKey>> ApiKeys { get; } = new ConcurrentDictionary<string, IReadOnlyList<ApiKey>>(StringComparer.Ordinal);

        public ConcurrentDictionary<string, IReadOnlyList<Character>> Characters { get; } = new ConcurrentDictionary<string, IReadOnlyList<Character>>(StringComparer.Ordinal);

        public IReadOnlyList<Character> SharedCharacters { get; set; } = Array.Empty<Character>();

        public IReadOnlyList<BillingAccount> BillingAccounts { get; set; } = Array.Empty<BillingAccount>();

        /// <summary>The next-page token of every list reply (a client must not ask for that page).</summary>
        public string NextPageToken { get; set; } = "";

        /// <summary>
        /// Failures by "Method" or "Method parent" (the more precise one wins), e.g. "ListApiKeys" or
        /// "ListScenes workspaces/a".
        /// </summary>
        public ConcurrentDictionary<string, Status> Failures { get; } = new ConcurrentDictionary<string, Status>(StringComparer.Ordinal);

        /// <summary>Makes a workspace known by its short id ("workspaces/{id}").</summary>
        public static Workspace Workspace(string id, string displayName) => new Workspace { Name = "workspaces/" + id, DisplayName = displayName };

        public static StudioScene Scene(string workspace, string id, params string[] characters)
        {
            var scene = new StudioScene { Name = "workspaces/" + workspace + "/scenes/" + id, Description = "The scene " + id + "." };
            foreach (var c in characters) scene.CharacterReferences.Add(new StudioScene.Types.CharacterReference { Character = "workspaces/" + workspace + "/characters/" + c });
            scene.SceneTriggers.Add(new StudioScene.Types.SceneTrigger { Trigger = "workspaces/" + workspace + "/triggers/" + id + "-start" });
            return scene;
        }

        public static ApiKey Key(string workspace, string key, string secret, ApiKey.Types.State state = ApiKey.Types.State.Active) =>
            new ApiKey { Name = "workspaces/" + workspace + "/apikeys/" + key, Key = key, Secret = secret, State = state };

        /// <summary>A character with its given name, portrait and model addresses (none when null) and its scenes.</summary>
        public static Character Character(string workspace, string id, string givenName, string? portrait = null, string? model = null, params string[] scenes)
        {
            var character = new Character
            {
                Name = "workspaces/" + workspace + "/characters/" + id,
                DefaultCharacterDescription = new Character.Types.CharacterDescription { GivenName = givenName },
                DefaultCharacterAssets = new Character.Types.CharacterAssets
                {
                    RpmModelUri = model ?? "",
                    RpmImageUriPortrait = portrait ?? "",
                    RpmImageUriPosture = "",
                },
            };
            character.BrainTriggers.Add(new Character.Types.BrainTrigger { Trigger = "workspaces/" + workspace + "/triggers/greet" });
            foreach (var s in scenes) character.Scenes.Add(new StudioScene { Name = "workspaces/" + workspace + "/scenes/" + s });
            return character;
        }

        internal Status? FailureFor(string method, string? parent)
        {
            if (parent != null && Failures.TryGetValue(method + " " + parent, out var precise)) return precise;
            return Failures.TryGetValue(method, out var any) ? any : null;
        }
    }
}
