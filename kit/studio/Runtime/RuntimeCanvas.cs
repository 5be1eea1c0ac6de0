using Platform;
using Velmora.Studio;
using Velmora.Util;

namespace Velmora.Runtime
{
    /// <summary>
    /// The character browser's screen of the conversation scene, one per scene: it follows the studio
    /// status, switches its login, loading and chooser panels, binds the chosen character to a new
    /// conversation controller and, when the player comes back, ends the conversation and shows the
    /// browser's own camera again.
    /// </summary>
    public class RuntimeCanvas : SingletonBehavior<RuntimeCanvas>
    {
        public const string k_NoWorkspace = "No Workspace";
        public const string k_NoWorkspaceContent = "No workspace in this account.\nPlease create one in the studio or log in with another account!";

        public CharacterChooserPanel? m_CharChooserPanel;
        public LoadingPanel? m_LoadingPanel;
        public LoginPanel? m_LoginPanel;
        public RuntimeFileDownloader? m_FileDownloader;

        /// <summary>The controller made for the chosen character; none until one is chosen.</summary>
        public VelmoraController? m_Controller;

        /// <summary>The browser's own camera object.</summary>
        public GameObject? m_UICamera;

        /// <summary>The scene object of the sample player.</summary>
        public GameObject? m_VelmoraPlayer;

        private StudioEvent? m_Subscribed;

        /// <summary>The last failure of the running fetch; none since its login.</summary>
        private (string Title, string Content)? m_FetchFailure;

        /// <summary>The download scheduler of the scene's canvas.</summary>
        public static RuntimeFileDownloader? File => Instance?.m_FileDownloader;

        protected override void Start()
        {
            m_Subscribed = RuntimeVelmoraStudio.Event;
            m_Subscribed?.AddListener(OnStudioStatusChanged);
            if (m_CharChooserPanel != null) m_CharChooserPanel.GameObject.SetActive(false);
            if (m_LoadingPanel != null) m_LoadingPanel.GameObject.SetActive(false);
            if (m_LoginPanel != null) m_LoginPanel.GameObject.SetActive(true);
        }

        protected override void OnDestroy()
        {
            m_Subscribed?.RemoveListener(OnStudioStatusChanged);
            m_Subscribed = null;
        }

        public void Error(string strTitle, string strContent)
        {
            if (m_LoadingPanel == null) return;
            m_LoadingPanel.GameObject.SetActive(true);
            m_LoadingPanel.ShowError(strTitle, strContent);
        }

        public void Loading(string strProgress)
        {
            if (m_LoadingPanel == null) return;
            m_LoadingPanel.GameObject.SetActive(true);
            m_LoadingPanel.ShowWait(strProgress);
        }

        public void Back()
        {
            if (m_LoadingPanel != null) m_LoadingPanel.GameObject.SetActive(false);
        }

        public void _ProcessLoading(string msg)
        {
            Loading(msg);
            var studio = RuntimeVelmoraStudio.Instance;
            if (studio == null || studio.Progress <= 95f || m_LoadingPanel == null || !m_LoadingPanel.GameObject.ActiveSelf) return;
            m_LoadingPanel.GameObject.SetActive(false);
            if (m_CharChooserPanel == null) return;
            // An earlier failure may have put an empty chooser away.
            m_CharChooserPanel.GameObject.SetActive(true);
            m_CharChooserPanel.EstablishWSList();
        }

        // A failure during the fetch shows its box over what has arrived: the chooser when it holds
        // cards, else the login, which an empty chooser would cover once the box is closed.
        private void FetchError(string strTitle, string strContent)
        {
            m_FetchFailure = (strTitle, strContent);
            if (m_CharChooserPanel != null) m_CharChooserPanel.GameObject.SetActive(m_CharChooserPanel.m_CharList.Count > 0);
            Error(strTitle, strContent);
        }

        public void OnStudioStatusChanged(StudioStatus incomingStatus, string msg)
        {
            switch (incomingStatus)
            {
                case StudioStatus.Initialized:
                    m_FetchFailure = null;
                    if (m_CharChooserPanel != null) m_CharChooserPanel.GameObject.SetActive(true);
                    Loading("0");
                    if (m_CharChooserPanel != null) m_CharChooserPanel.ClearPages();
                    _ = RuntimeVelmoraStudio.Instance?.ListWorkspace();
                    break;
                case StudioStatus.InitFailed:
                    Error("Init Failed", msg);
                    break;
                case StudioStatus.ListWorkspaceFailed:
                    FetchError("List Workspace Failed", msg);
                    break;
                case StudioStatus.ListSceneFailed:
                    FetchError("List Scene Failed", msg);
                    break;
                case StudioStatus.ListCharacterFailed:
                    FetchError("List Character Failed", msg);
                    break;
                case StudioStatus.ListKeyFailed:
                    FetchError("List Key Failed", msg);
                    break;
                case StudioStatus.ListSharedCharacterFailed:
                    FetchError("List Shared Character Failed", msg);
                    break;
                case StudioStatus.ListACharacter:
                    var user = VelmoraAI.User;
                    if (user != null && m_CharChooserPanel != null && user.Characters.TryGetValue(msg, out var record)) m_CharChooserPanel.Spawn(record);
                    break;
                case StudioStatus.ListWorkspaceCompleted:
                    // An account without workspaces has nothing to load: its progress stays at zero,
                    // so say so and give the login back instead of waiting on it.
                    if (VelmoraAI.User is { Workspaces.Count: 0 })
                    {
                        if (m_CharChooserPanel != null) m_CharChooserPanel.GameObject.SetActive(false);
                        Error(k_NoWorkspace, k_NoWorkspaceContent);
                    }
                    // A failed listing never counts, so a fetch that ends short of loaded has a progress
                    // that can no longer close: keep its failure up and page over what did arrive.
                    else if (m_FetchFailure is { } failure && (RuntimeVelmoraStudio.Instance?.Progress ?? 0f) <= 95f)
                    {
                        FetchError(failure.Title, failure.Content);
                        if (m_CharChooserPanel is { m_CharList.Count: > 0 }) m_CharChooserPanel.EstablishWSList();
                    }
                    else
                    {
                        _ProcessLoading(msg);
                    }
                    break;
                case StudioStatus.ListSceneCompleted:
                case StudioStatus.ListCharacterCompleted:
                case StudioStatus.ListKeyCompleted:
                    _ProcessLoading(msg);
                    break;
            }
        }

        /// <summary>
        /// A new character object for a copy of <paramref name="data"/> under the conversation controller
        /// (made from the settings' template when there is none), which starts on its own with this player.
        /// None when the settings have no templates.
        /// </summary>
        public VelmoraCharacter? BindCharacter(VelmoraCharacterData data)
        {
            if (m_Controller == null)
            {
                var template = VelmoraAI.ControllerPrefab;
                if (template == null)
                {
                    VelmoraLog.LogError("The kit's settings have no controller template: no conversation can start.");
                    return null;
                }
                m_Controller = Instantiate(template);
            }
            VelmoraController.AutoStart = true;
            VelmoraController.Player = m_VelmoraPlayer;
            var characterTemplate = VelmoraAI.CharacterPrefab;
            if (characterTemplate == null)
            {
                VelmoraLog.LogError("The kit's settings have no character template: no character can be placed.");
                return null;
            }
            var character = Instantiate(characterTemplate, m_Controller.Transform);
            // A record of its own: a session's scene load writes the agent's name and addresses into the
            // character's record, and those must not reach the record the browser shows and downloads for.
            character.LoadCharacter(data.Clone(), null, true);
            return character;
        }

        public void GotoCharacter()
        {
            if (m_UICamera != null) m_UICamera.SetActive(false);
            if (m_VelmoraPlayer != null) m_VelmoraPlayer.SetActive(true);
            GameObject.SetActive(false);
        }

        /// <summary>Ends the conversation (the controller's object is destroyed, which closes its session) and shows the browser's camera.</summary>
        public void BackToLobby()
        {
            var controller = VelmoraController.Instance;
            if (controller != null)
            {
                VelmoraLog.Log("Destroy it");
                Destroy(controller.GameObject);
            }
            m_Controller = null;
            if (m_VelmoraPlayer != null) m_VelmoraPlayer.SetActive(false);
            if (m_UICamera != null) m_UICamera.SetActive(true);
        }
    }
}
