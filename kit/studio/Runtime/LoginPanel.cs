using Platform;
using Platform.UI;
using Velmora.Studio;
using Velmora.Util;

namespace Velmora.Runtime
{
    /// <summary>
    /// The login screen: takes the pasted login text (a sign-in token and a refresh token joined by
    /// ':'), keeps both in the user settings for this run only and starts the studio login.
    /// </summary>
    public class LoginPanel : Behaviour
    {
        public const string k_LoginError = "Login Error";
        public const string k_EmptyToken = "Token is empty.\nPlease fill the token first!";
        public const string k_MalformedToken = "Token is error.\nPlease paste the correct token!";

        /// <summary>The login text; the scene shows it masked, since it holds the user's tokens.</summary>
        public InputField? m_InputField;

        /// <summary>
        /// The sign-in and refresh tokens of a login text, or the error text to show. A pasted text
        /// loses its surrounding white space; parts after the second are ignored.
        /// </summary>
        public static (string IdToken, string RefreshToken)? Parse(string? text, out string? error)
        {
            var trimmed = (text ?? "").Trim();
            if (trimmed.Length == 0)
            {
                error = k_EmptyToken;
                return null;
            }
            var parts = trimmed.Split(':');
            // No sign-in token means nothing worth sending.
            if (parts.Length < 2 || parts[0].Length == 0)
            {
                error = k_MalformedToken;
                return null;
            }
            error = null;
            return (parts[0], parts[1]);
        }

        public void Login()
        {
            var tokens = Parse(m_InputField?.Text, out var error);
            if (tokens == null)
            {
                RuntimeCanvas.Instance?.Error(k_LoginError, error!);
                return;
            }
            var user = VelmoraAI.User;
            if (user == null) return;
            user.RefreshTokens(tokens.Value.IdToken, tokens.Value.RefreshToken);
            var studio = RuntimeVelmoraStudio.Instance;
            if (studio == null)
            {
                VelmoraLog.LogError("The scene has no studio data handler: the login goes nowhere.");
                return;
            }
            _ = studio.Init(user.IDToken!);
        }

        public void OpenStudio() => Open(VelmoraAI.Game?.currentServer?.web);

        public void OpenTutorial() => Open(VelmoraAI.Game?.currentServer?.tutorialPage);

        private static void Open(string? address)
        {
            if (string.IsNullOrEmpty(address))
            {
                VelmoraLog.LogWarning("The server settings name no such page.");
                return;
            }
            Application.OpenUrl(address);
        }
    }
}
