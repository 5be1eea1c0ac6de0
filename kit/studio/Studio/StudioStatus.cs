namespace Velmora.Util
{
    /// <summary>What the studio side reports: progress of a fetch and the failure of each call.</summary>
    public enum StudioStatus
    {
        Initialized = 0,
        InitFailed = 1,
        ListAWorkspace = 2,
        ListWorkspaceCompleted = 3,
        ListWorkspaceFailed = 4,
        ListAScene = 5,
        ListSceneCompleted = 6,
        ListSceneFailed = 7,
        ListACharacter = 8,
        ListCharacterCompleted = 9,
        ListCharacterFailed = 10,
        ListAKey = 11,
        ListKeyCompleted = 12,
        ListKeyFailed = 13,
        ListSharedCharacterCompleted = 14,
        ListSharedCharacterFailed = 15,
    }
}
