using System.Collections.Generic;

namespace Velmora.Util
{
    /// <summary>A scene of the character service ("workspaces/{workspace}/scenes/{scene}").</summary>
    public class VelmoraSceneData
    {
        public string? name;
        public string? fullName;
        public string? shortName;
        public string? description;

        /// <summary>Resource names of the scene's characters.</summary>
        public List<string>? characters;

        /// <summary>Resource names of the scene's triggers.</summary>
        public List<string>? triggers;

        public int index;

        public string ShortName
        {
            get
            {
                if (!string.IsNullOrEmpty(shortName)) return shortName;
                if (string.IsNullOrEmpty(fullName)) return "";
                return fullName.Substring(fullName.LastIndexOf('/') + 1);
            }
        }

        /// <summary>Takes the other record's texts and lists (shared, not copied) when it is the same scene.</summary>
        public void CopyFrom(VelmoraSceneData rhs)
        {
            if (rhs.fullName != fullName) return;
            shortName = rhs.shortName;
            description = rhs.description;
            characters = rhs.characters;
            triggers = rhs.triggers;
        }
    }
}
