using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Threading.Tasks;
using Ai.Velmora.Studio.V1Alpha;
using Velmora.Runtime;
using Velmora.Util;
using StudioScene = Ai.Velmora.Studio.V1Alpha.Scene;

namespace Velmora.Studio
{
    /// <summary>
    /// Drives the studio client at run time: turns its replies into the kit's workspace, scene,
    /// character and key records in the user settings, keeps a fetch progress per workspace and
    /// reports everything through one <see cref="StudioEvent"/>. A workspace whose records are already
    /// filled is reported from memory instead of asking the studio again.
    /// </summary>
    public class RuntimeVelmoraStudio : SingletonBehavior<RuntimeVelmoraStudio>, IStudioDataHandler
    {
        protected VelmoraStudio m_Studio;
        protected StudioEvent m_Event = new StudioEvent();

        /// <summary>By record identity: two records of one name are two workspaces here.</summary>
        protected Dictionary<VelmoraWorkspaceData, WorkspaceFetchingProgress> m_Progresses =
            new Dictionary<VelmoraWorkspaceData, WorkspaceFetchingProgress>(ReferenceEqualityComparer.Instance);

        public RuntimeVelmoraStudio()
        {
            m_Studio = new VelmoraStudio(this);
        }

        /// <summary>The status event of the scene's data handler; none when the scene has none.</summary>
        public static StudioEvent? Event => Instance?.m_Event;

        /// <summary>The status event of this handler.</summary>
        public StudioEvent StatusEvent => m_Event;

        /// <summary>0 with no workspace counted, else the mean progress of the workspaces (0 to 100).</summary>
        public float Progress => m_Progresses.Count == 0 ? 0f : m_Progresses.Values.Average(p => p.Progress);

        private string ProgressText => Progress.ToString("F2", CultureInfo.InvariantCulture);

        private static VelmoraUserSettings? User => VelmoraAI.User;

        protected override void Start()
        {
            var settings = VelmoraAI.Settings;
            var user = User;
            if (settings == null || user == null || !settings.m_EnableSharedCharacters) return;
            var shared = settings.m_DefaultWorkspace;
            if (shared == null) return;
            if (!string.IsNullOrEmpty(shared.fullName)) user.Workspaces[shared.fullName] = shared;
            foreach (var scene in shared.scenes ?? new List<VelmoraSceneData>())
            {
                if (scene?.fullName != null) user.VelmoraScenes[scene.fullName] = scene;
            }
            foreach (var character in shared.characters ?? new List<VelmoraCharacterData>())
            {
                if (character?.brain != null) user.Characters[character.brain] = character;
            }
        }

        /// <summary>Logs in with a sign-in token; <see cref="StudioStatus.Initialized"/> or a failure follows.</summary>
        public Task Init(string tokenForExchange) =>
            Guard(m_Studio.GetUserToken(tokenForExchange, AuthType.Firebase), StudioStatus.InitFailed);

        public Task Init(string oculusNonce, string oculusID) =>
            Guard(m_Studio.GetUserToken(oculusNonce + "|" + oculusID, AuthType.OculusNonce), StudioStatus.InitFailed);

        /// <summary>
        /// Lists the user's workspaces; the reply starts the fetch of each one's scenes, keys and
        /// characters. What the last fetch filed goes first, so nothing of it shows beside this one.
        /// </summary>
        public Task ListWorkspace()
        {
            ForgetLastFetch();
            return Guard(m_Studio.ListWorkspace(), StudioStatus.ListWorkspaceFailed);
        }

        // The last fetch may have been another account's: its workspaces, scenes and characters (with
        // the keys, which live in the workspaces) leave the user's maps, also when this listing fails.
        // Only the records it made go: the shared workspace's and packaged ones stay, as they would for
        // a first login.
        private void ForgetLastFetch()
        {
            var user = User;
            if (user == null) return;
            foreach (var workspace in m_Progresses.Keys)
            {
                foreach (var scene in workspace.scenes ?? new List<VelmoraSceneData>()) Forget(user.VelmoraScenes, scene?.fullName, scene);
                foreach (var character in workspace.characters ?? new List<VelmoraCharacterData>()) Forget(user.Characters, character?.brain, character);
                Forget(user.Workspaces, workspace.fullName, workspace);
            }
            m_Progresses.Clear();
        }

        private static void Forget<T>(Dictionary<string, T> map, string? key, T? record) where T : class
        {
            if (key != null && map.TryGetValue(key, out var filed) && ReferenceEquals(filed, record)) map.Remove(key);
        }

        public Task ListScenes(VelmoraWorkspaceData workspace)
        {
            if (workspace.scenes != null && workspace.scenes.Count > 0)
            {
                foreach (var scene in workspace.scenes.ToList())
                {
                    if (!string.IsNullOrEmpty(scene?.fullName)) m_Event.Invoke(StudioStatus.ListAScene, scene.fullName);
                }
                m_Event.Invoke(StudioStatus.ListSceneCompleted, "");
                return Task.CompletedTask;
            }
            return Guard(m_Studio.ListScenes(workspace), StudioStatus.ListSceneFailed);
        }

        public Task ListCharacters(VelmoraWorkspaceData workspace)
        {
            if (workspace.characters != null && workspace.characters.Count > 0)
            {
                foreach (var character in workspace.characters.ToList())
                {
                    m_Event.Invoke(StudioStatus.ListACharacter, character?.brain ?? "");
                }
                m_Event.Invoke(StudioStatus.ListCharacterCompleted, "");
                return Task.CompletedTask;
            }
            return Guard(m_Studio.ListCharacters(workspace), StudioStatus.ListCharacterFailed);
        }

        public Task ListAPIKey(VelmoraWorkspaceData workspace)
        {
            if (workspace.integrations != null && workspace.integrations.Count > 0)
            {
                // Counted, never listed: the records hold secrets.
                VelmoraLog.Log(string.Format(CultureInfo.InvariantCulture, "{0} API key(s) of {1} listed from memory.", workspace.integrations.Count, workspace.fullName));
                foreach (var key in workspace.integrations.ToList())
                {
                    m_Event.Invoke(StudioStatus.ListAKey, key?.key ?? "");
                }
                m_Event.Invoke(StudioStatus.ListKeyCompleted, "");
                return Task.CompletedTask;
            }
            return Guard(m_Studio.ListAPIKey(workspace), StudioStatus.ListKeyFailed);
        }

        /// <summary>Reports the characters of a scene record from memory.</summary>
        public void ListCharacters(VelmoraSceneData sceneData)
        {
            if (sceneData.characters == null || sceneData.characters.Count == 0)
            {
                m_Event.Invoke(StudioStatus.ListCharacterFailed, "");
                return;
            }
            foreach (var character in sceneData.characters.ToList()) m_Event.Invoke(StudioStatus.ListACharacter, character);
            m_Event.Invoke(StudioStatus.ListCharacterCompleted, "");
        }

        public void CreateWorkspaces(List<Workspace> workspaces)
        {
            StartRoutine(FetchWorkspaces(workspaces));
        }

        private IEnumerator FetchWorkspaces(List<Workspace> workspaces)
        {
            var user = User;
            if (user == null) yield break;
            user.Workspaces.Clear();
            // A new fetch is measured on its own: entries of an earlier fetch that stopped short would
            // otherwise hold the mean below the bar for good.
            m_Progresses.Clear();
            foreach (var workspace in workspaces)
            {
                var record = new VelmoraWorkspaceData
                {
                    title = workspace.DisplayName,
                    fullName = workspace.Name,
                    characters = new List<VelmoraCharacterData>(),
                    scenes = new List<VelmoraSceneData>(),
                };
                if (user.Workspaces.TryGetValue(workspace.Name, out var replaced)) m_Progresses.Remove(replaced);
                user.Workspaces[workspace.Name] = record;
                m_Progresses[record] = new WorkspaceFetchingProgress();
            }
            var listed = new HashSet<string>(StringComparer.Ordinal);
            foreach (var workspace in workspaces)
            {
                // A name sent twice is one workspace: listing it again would count its items twice.
                if (!listed.Add(workspace.Name) || !user.Workspaces.TryGetValue(workspace.Name, out var record)) continue;
                yield return ListScenes(record);
                yield return ListAPIKey(record);
                yield return ListCharacters(record);
            }
            m_Event.Invoke(StudioStatus.ListWorkspaceCompleted, ProgressText);
            var game = VelmoraAI.Game;
            if (game != null) game.CurrentWorkspace = null;
        }

        public void CreateScenes(VelmoraWorkspaceData workspace, List<StudioScene> scenes)
        {
            var user = User;
            if (workspace.scenes == null) workspace.scenes = new List<VelmoraSceneData>();
            else workspace.scenes.Clear();
            m_Progresses.TryGetValue(workspace, out var progress);
            if (progress != null) progress.totalScene = scenes.Count;
            foreach (var scene in scenes)
            {
                var record = new VelmoraSceneData
                {
                    fullName = scene.Name,
                    description = scene.Description,
                    triggers = scene.SceneTriggers.Select(t => t.Trigger).ToList(),
                    characters = scene.CharacterReferences.Select(c => c.Character).ToList(),
                };
                if (user != null) user.VelmoraScenes[scene.Name] = record;
                if (progress != null) progress.currentScene++;
                workspace.scenes.Add(record);
                m_Event.Invoke(StudioStatus.ListAScene, scene.Name);
            }
            m_Event.Invoke(StudioStatus.ListSceneCompleted, ProgressText);
        }

        public void CreateCharacters(VelmoraWorkspaceData workspace, List<Character> characters)
        {
            var user = User;
            if (workspace.characters == null) workspace.characters = new List<VelmoraCharacterData>();
            else workspace.characters.Clear();
            m_Progresses.TryGetValue(workspace, out var progress);
            if (progress != null) progress.totalCharacters = characters.Count;
            foreach (var character in characters)
            {
                var record = ToRecord(workspace, character);
                if (user != null) user.Characters[character.Name] = record;
                if (progress != null) progress.currentCharacters++;
                workspace.characters.Add(record);
                m_Event.Invoke(StudioStatus.ListACharacter, character.Name);
            }
            m_Event.Invoke(StudioStatus.ListCharacterCompleted, ProgressText);
        }

        /// <summary>
        /// The kit's record of a studio character. A character sent without its description or assets
        /// is named after the last part of its resource name and has no portrait or model address.
        /// </summary>
        public static VelmoraCharacterData ToRecord(VelmoraWorkspaceData workspace, Character character)
        {
            var description = character.DefaultCharacterDescription;
            var assets = character.DefaultCharacterAssets;
            var givenName = description?.GivenName;
            if (string.IsNullOrEmpty(givenName)) givenName = character.Name.Substring(character.Name.LastIndexOf('/') + 1);
            return new VelmoraCharacterData
            {
                characterName = givenName,
                brain = character.Name,
                modelUri = assets?.RpmModelUri ?? "",
                previewImgUri = assets?.RpmImageUriPortrait ?? "",
                posUri = assets?.RpmImageUriPosture ?? "",
                triggers = character.BrainTriggers.Select(t => t.Trigger).ToList(),
                workspace = workspace.fullName,
                currentScene = character.Name,
                scenes = character.Scenes.Select(s => s.Name).ToList(),
            };
        }

        public void CreateIntegrations(VelmoraWorkspaceData workspace, List<ApiKey> apiKeys)
        {
            if (workspace.integrations == null) workspace.integrations = new List<VelmoraKeySecret>();
            else workspace.integrations.Clear();
            var kept = apiKeys.Where(k => k.State == ApiKey.Types.State.Active).ToList();
            m_Progresses.TryGetValue(workspace, out var progress);
            if (progress != null) progress.totalKeys = kept.Count;
            foreach (var key in kept)
            {
                workspace.integrations.Add(new VelmoraKeySecret { key = key.Key, secret = key.Secret });
                if (progress != null) progress.currentKeys++;
                m_Event.Invoke(StudioStatus.ListAKey, key.Key);
            }
            m_Event.Invoke(StudioStatus.ListKeyCompleted, ProgressText);
        }

        public void OnStudioError(StudioStatus studioStatus, string msg) => m_Event.Invoke(studioStatus, msg);

        public void OnUserTokenCompleted() => m_Event.Invoke(StudioStatus.Initialized, "");

        // A call that failed otherwise than through the service (no usable server setting, a reply
        // without its expiry) is reported like a service failure instead of leaving the screen waiting.
        private async Task Guard(Task call, StudioStatus failure)
        {
            try
            {
                await call;
            }
            catch (Exception e)
            {
                VelmoraLog.LogError("The studio call failed: " + e.Message);
                m_Event.Invoke(failure, e.Message);
            }
        }
    }
}
