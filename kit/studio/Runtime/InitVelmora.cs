using Platform;
using Velmora.Util;

namespace Velmora.Runtime
{
    /// <summary>Copies fixed choices of workspace, scene, character and key into the game settings whenever a scene is loaded.</summary>
    public class InitVelmora : Behaviour
    {
        public VelmoraWorkspaceData? m_WSData;
        public VelmoraSceneData? m_VelmoraSceneData;
        public VelmoraCharacterData? m_CharData;
        public VelmoraKeySecret? m_KeySecret;

        protected override void OnEnable() => SceneManager.SceneLoaded += OnSceneLoaded;

        protected override void OnDisable() => SceneManager.SceneLoaded -= OnSceneLoaded;

        private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
        {
            var game = VelmoraAI.Game;
            if (game == null) return;
            // Plain field writes: the workspace setter would clear the scene and key just given.
            game.currentWorkspace = m_WSData;
            game.currentScene = m_VelmoraSceneData;
            game.currentCharacter = m_CharData;
            game.currentKey = m_KeySecret;
        }
    }
}
