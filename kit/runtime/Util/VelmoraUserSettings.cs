using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json.Serialization;
using Platform;
using Velmora.Grpc;

namespace Velmora.Util
{
    /// <summary>
    /// The user: name, studio token and the workspaces, scenes and characters known for them. Tokens
    /// are set at run time only; they are never read from or written to settings documents.
    /// </summary>
    public class VelmoraUserSettings
    {
        /// <summary>Sent as <c>client.id</c> with every scene load: names this kind of client.</summary>
        public const string k_ClientID = "velmora-desktop-runtime";

        public string? m_UserName;
        public string? m_OrganizationID;

        /// <summary>Account resource name; its second '/'-separated part is the account id.</summary>
        public string? m_VelmoraAccount;

        [JsonIgnore]
        public string? m_VelmoraToken;

        /// <summary>Expiry of the studio token in ticks (UTC).</summary>
        public long m_ExpirationTime;

        [JsonIgnore]
        public global::Grpc.Core.Metadata? m_Header;

        public VelmoraUserSettings()
        {
            EditorStatus = VelmoraEditorStatus.Default;
        }

        [JsonIgnore]
        public Dictionary<string, VelmoraWorkspaceData> Workspaces { get; } = new Dictionary<string, VelmoraWorkspaceData>();

        [JsonIgnore]
        public Dictionary<string, VelmoraSceneData> VelmoraScenes { get; } = new Dictionary<string, VelmoraSceneData>();

        /// <summary>Keyed by <see cref="VelmoraCharacterData.brain"/>.</summary>
        [JsonIgnore]
        public Dictionary<string, VelmoraCharacterData> Characters { get; } = new Dictionary<string, VelmoraCharacterData>();

        [JsonIgnore]
        public VelmoraEditorStatus EditorStatus { get; set; }

        [JsonIgnore]
        public string? IDToken { get; set; }

        [JsonIgnore]
        public string? RefreshToken { get; set; }

        [JsonIgnore]
        public string Name
        {
            get
            {
                if (string.IsNullOrEmpty(m_UserName)) return "VelmoraUser";
                if (string.Equals(m_UserName, "DEFAULT", StringComparison.OrdinalIgnoreCase)) return "DefaultVelmoraUser";
                return m_UserName;
            }
            set => m_UserName = value;
        }

        [JsonIgnore]
        public string OrganizationID
        {
            get => string.IsNullOrEmpty(m_OrganizationID) ? Name : m_OrganizationID;
            set => m_OrganizationID = value;
        }

        [JsonIgnore]
        public string? Account
        {
            get
            {
                if (string.IsNullOrEmpty(m_VelmoraAccount)) return m_VelmoraAccount;
                var parts = m_VelmoraAccount.Split('/');
                return parts.Length >= 2 ? parts[1] : m_VelmoraAccount;
            }
            set => m_VelmoraAccount = value;
        }

        /// <summary>Whether the account id has the shape of a GUID (groups of 8, 4, 4, 4 and 12).</summary>
        public bool IsAccountValid
        {
            get
            {
                if (string.IsNullOrEmpty(m_VelmoraAccount)) return false;
                var groups = (Account ?? "").Split('-');
                if (groups.Length != 5 || groups[0].Length != 8 || groups[1].Length != 4 || groups[2].Length != 4
                    || groups[3].Length != 4 || groups[4].Length != 12)
                    return false;
                VelmoraLog.Log("Cached User " + Account + ".");
                return true;
            }
        }

        public void OnLoggedInCompleted(string token, DateTime expireTime)
        {
            m_VelmoraToken = token;
            m_Header = StudioHeader(token);
            m_ExpirationTime = expireTime.Ticks;
            VelmoraLog.Log(string.Format(CultureInfo.InvariantCulture, "Token Refreshed. Next Expiration: {0}", expireTime));
        }

        /// <summary>The metadata of studio calls, built from the studio token on first use.</summary>
        [JsonIgnore]
        public global::Grpc.Core.Metadata Header => m_Header ??= StudioHeader(m_VelmoraToken);

        private static global::Grpc.Core.Metadata StudioHeader(string? token) => new global::Grpc.Core.Metadata
        {
            { "X-Authorization-Bearer-Type", "velmora" },
            { "Authorization", "Bearer " + token },
        };

        /// <summary>Whether the studio token has expired by the engine clock.</summary>
        public bool IsExpired => m_ExpirationTime < Time.UtcNow.Ticks;

        public void RefreshTokens(string? idToken, string? refreshToken)
        {
            IDToken = idToken;
            RefreshToken = refreshToken;
        }

        public void LogOut()
        {
            IDToken = "";
            RefreshToken = "";
            m_ExpirationTime = 0;
        }

        public UserRequest Request => new UserRequest { Name = Name };

        public ClientRequest Client => new ClientRequest { Id = k_ClientID };

        /// <summary>
        /// Files every record packaged under the resource folder named after the user: workspaces and
        /// scenes by full name, characters by brain. A later record with the same key replaces the
        /// earlier; a record without its key, unreadable or of another kind is skipped.
        /// </summary>
        public void LoadData()
        {
            foreach (var (path, kind) in VelmoraResources.Records(Name))
            {
                switch (kind)
                {
                    case nameof(VelmoraWorkspaceData):
                        if (Resources.Load<VelmoraWorkspaceData>(path) is { fullName: { } workspaceName } workspace) Workspaces[workspaceName] = workspace;
                        break;
                    case nameof(VelmoraSceneData):
                        if (Resources.Load<VelmoraSceneData>(path) is { fullName: { } sceneName } scene) VelmoraScenes[sceneName] = scene;
                        break;
                    case nameof(VelmoraCharacterData):
                        if (Resources.Load<VelmoraCharacterData>(path) is { brain: { } brain } character) Characters[brain] = character;
                        break;
                }
            }
        }
    }
}
