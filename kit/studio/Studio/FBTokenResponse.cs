using System;

namespace Velmora.Studio
{
    /// <summary>The reply of a sign-in token refresh, kept for its shape; nothing fills or reads it.</summary>
    [Serializable]
    public class FBTokenResponse
    {
        public string? access_token;
        public string? expires_in;
        public string? token_type;
        public string? refresh_token;
        public string? id_token;
        public string? user_id;
        public string? project_id;
    }
}
