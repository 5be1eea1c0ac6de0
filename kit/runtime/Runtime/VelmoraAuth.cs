using System;
using System.Collections.Generic;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using System.Threading.Tasks;
using Ai.Velmora.Studio.V1Alpha;
using Grpc.Net.Client;
using Platform;
using Velmora.Util;
using RpcException = global::Grpc.Core.RpcException;
using StatusCode = global::Grpc.Core.StatusCode;

namespace Velmora.Runtime
{
    /// <summary>
    /// Obtains one session token from the token service. The request proves that the caller holds the
    /// API secret by a chained HMAC signature in its "authorization" header; the secret never leaves
    /// this object.
    /// </summary>
    public class VelmoraAuth
    {
        public const string method = "ai.velmora.studio.v1alpha.Tokens/GenerateSessionToken";
        public const string requestTail = "qx1_request";
        private const string k_Scheme = "QX1-HMAC-SHA256";
        private const string k_KeyPrefix = "QX1";
        private const int k_NonceDigits = 11;

        private static readonly Regex s_HostName = new Regex("^[A-Za-z][A-Za-z0-9+.-]*$", RegexOptions.CultureInvariant);
        private static readonly Regex s_Port = new Regex("^[0-9]{1,5}$", RegexOptions.CultureInvariant);

        private SessionAccessToken? m_AccessToken;
        private readonly Action? onInitCompleted;
        private readonly Action<string>? onInitFailed;

        public VelmoraAuth(Action? onInitCompleted, Action<string>? onInitFailed)
        {
            this.onInitCompleted = onInitCompleted;
            this.onInitFailed = onInitFailed;
        }

        public string? Token => m_AccessToken?.Token;

        public string? SessionID => m_AccessToken?.SessionId;

        /// <summary>The token's expiry; the smallest instant when there is no token (or its time is unreadable).</summary>
        public DateTime ExpireTime
        {
            get
            {
                var time = m_AccessToken?.ExpirationTime;
                if (time == null) return DateTime.MinValue;
                try
                {
                    return time.ToDateTime();
                }
                catch (InvalidOperationException)
                {
                    return DateTime.MinValue;
                }
            }
        }

        /// <summary>Whether the token has expired by the engine clock.</summary>
        public bool IsExpired => Time.UtcNow > ExpireTime;

        /// <summary>The signed time of a token request, by the engine clock.</summary>
        public string CurrentUTCTime => Time.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

        /// <summary>11 decimal digits from the cryptographic random source, so nonces cannot be predicted.</summary>
        public string Nonce
        {
            get
            {
                var digits = new char[k_NonceDigits];
                for (int i = 0; i < digits.Length; i++) digits[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
                return new string(digits);
            }
        }

        /// <summary>
        /// Starts the token request; the outcome arrives through the callbacks on the caller's
        /// synchronisation context. The returned task never fails and may be ignored.
        /// </summary>
        /// <param name="studioServer">The studio address, "host:port".</param>
        /// <param name="trustedRootFile">One more trusted root certificate (PEM), or none.</param>
        /// <param name="limits">The server settings whose call deadline and connect timeout apply; the defaults when none.</param>
        public async Task GenerateAccessToken(string studioServer, string apiKey, string apiSecret, string? trustedRootFile = null, VelmoraServerConfig? limits = null)
        {
            limits ??= new VelmoraServerConfig();
            GrpcChannel? channel = null;
            try
            {
                var header = _GetHeader(studioServer, apiKey, apiSecret);
                channel = VelmoraChannel.Open(studioServer, trustedRootFile, limits);
                var client = new Tokens.TokensClient(channel);
                var request = new GenerateSessionTokenRequest { Key = apiKey };
                var metadata = new global::Grpc.Core.Metadata { { "authorization", header } };
                m_AccessToken = await client.GenerateSessionTokenAsync(request, metadata, limits.Deadline);
                onInitCompleted?.Invoke();
            }
            catch (RpcException e) when (e.StatusCode == StatusCode.DeadlineExceeded)
            {
                onInitFailed?.Invoke("The token service at " + studioServer + " did not answer within " + VelmoraServerConfig.Describe(limits.CallTimeout) + ".");
            }
            catch (Exception e)
            {
                // RpcException's message names the status code and the service's detail.
                onInitFailed?.Invoke(e.Message);
            }
            finally
            {
                if (channel != null)
                {
                    await channel.ShutdownAsync();
                    channel.Dispose();
                }
            }
        }

        public string _GetHeader(string studioServer, string apiKey, string apiSecret) =>
            _GetHeader(studioServer, apiKey, apiSecret, CurrentUTCTime, Nonce);

        internal string _GetHeader(string studioServer, string apiKey, string apiSecret, string time, string nonce)
        {
            var host = SignedHost(studioServer);
            var signature = _GenerateSignature(new[] { time, host, method, nonce, requestTail }, apiSecret);
            return k_Scheme + " ApiKey=" + apiKey + ",DateTime=" + time + ",Nonce=" + nonce + ",Signature=" + signature;
        }

        /// <summary>
        /// The host the service signs with: a host name in lower case, or a dotted IPv4 address. Anything
        /// else (an IPv6 literal, a scheme, a path) would be signed differently by the service, so it is
        /// refused here with a clear message instead of failing as a bad signature.
        /// </summary>
        internal static string SignedHost(string studioServer)
        {
            var colon = studioServer.IndexOf(':', StringComparison.Ordinal);
            var host = colon < 0 ? studioServer : studioServer.Substring(0, colon);
            var port = colon < 0 ? "443" : studioServer.Substring(colon + 1);
            if (s_Port.IsMatch(port))
            {
                if (s_HostName.IsMatch(host)) return host.ToLowerInvariant();
                if (IPAddress.TryParse(host, out var address) && address.AddressFamily == AddressFamily.InterNetwork && host.Split('.').Length == 4)
                    return host;
            }
            throw new ArgumentException("The studio server address \"" + studioServer + "\" is not of the form host:port.", nameof(studioServer));
        }

        public string _GenerateSignature(IEnumerable<string> items, string secret)
        {
            var key = Encoding.UTF8.GetBytes(k_KeyPrefix + secret);
            foreach (var item in items) key = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(item));
            return Convert.ToHexStringLower(key);
        }
    }
}
