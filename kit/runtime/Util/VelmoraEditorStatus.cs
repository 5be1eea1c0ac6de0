namespace Velmora.Util
{
    /// <summary>The state of the authoring tool's panel.</summary>
    public enum VelmoraEditorStatus
    {
        AppPlaying = 0,
        Default = 1,
        Init = 2,
        WorkspaceChooser = 3,
        SceneChooser = 4,
        CharacterChooser = 5,
        Error = 6,
    }
}
