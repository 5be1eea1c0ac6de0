using System.Collections.Generic;
using Ai.Velmora.Studio.V1Alpha;
using Velmora.Util;
using StudioScene = Ai.Velmora.Studio.V1Alpha.Scene;

namespace Velmora.Studio
{
    /// <summary>The owner of a <see cref="VelmoraStudio"/>: takes every reply and every failure of the studio calls.</summary>
    public interface IStudioDataHandler
    {
        void CreateWorkspaces(List<Workspace> workspaces);

        void CreateScenes(VelmoraWorkspaceData workspace, List<StudioScene> scenes);

        void CreateCharacters(VelmoraWorkspaceData workspace, List<Character> characters);

        void CreateIntegrations(VelmoraWorkspaceData workspace, List<ApiKey> apiKeys);

        void OnStudioError(StudioStatus studioStatus, string msg);

        void OnUserTokenCompleted();
    }
}
