/*
 * Checks the signed authorization header of a session token request against a shared secret. Parse
 * splits the header into its four fields, and Check takes that result, tests the time and nonce,
 * then has Compute derive the signature anew to compare with the one sent. Nothing is kept between
 * calls, so the caller supplies the secret, host, clock and allowed skew.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Fakes
{
    /// <summary>
    /// The service side of the signed token request, written apart from the client's code so that a
    /// fault in one is not mirrored by the other.
    /// </summary>
    public static class SessionSignature
    {
        public const string Method = "ai.velmora.studio.v1alpha.Tokens/GenerateSessionToken";
        private const string Scheme = "QX1-HMAC-SHA256 ";

        /// <summary>The parts of a header "QX1-HMAC-SHA256 ApiKey=..,DateTime=..,Nonce=..,Signature=..".</summary>
        public sealed record Header(string ApiKey, string DateTime, string Nonce, string Signature);

        public static Header? Parse(string? value)
        {
            if (value == null || !value.StartsWith(Scheme, StringComparison.Ordinal)) return null;
            var fields = new Dictionary<string, string>(StringComparer.Ordinal);
            var order = new List<string>();
            foreach (var part in value.Substring(Scheme.Length).Split(','))
            {
                int eq = part.IndexOf('=');
                // Rejects a part with no "=" or with an empty name; only the first "=" separates,
                // so a value may itself contain "=".
                if (eq <= 0) return null;
                var name = part.Substring(0, eq);
                order.Add(name);
                fields[name] = part.Substring(eq + 1);
            }
            // Demands these four names once each in this order, so a repeated, missing or extra
            // field gives null and the lookups below cannot fail.
            if (string.Join(",", order) != "ApiKey,DateTime,Nonce,Signature") return null;
            return new Header(fields["ApiKey"], fields["DateTime"], fields["Nonce"], fields["Signature"]);
        }

        /// <summary>The expected signature, as lower-case hex.</summary>
        public static string Compute(string secret, string dateTime, string host, string nonce)
        {
            byte[] key = Encoding.UTF8.GetBytes("QX1" + secret);
            // Each HMAC result becomes the key for the next item, so changing the order, or any
            // item, changes the signature.
            foreach (var item in new[] { dateTime, host.ToLowerInvariant(), Method, nonce, "qx1_request" })
            {
                using var mac = IncrementalHash.CreateHMAC(HashAlgorithmName.SHA256, key);
                mac.AppendData(Encoding.UTF8.GetBytes(item));
                key = mac.GetHashAndReset();
            }
            var hex = new StringBuilder(64);
            foreach (var b in key) hex.Append(b.ToString("x2", CultureInfo.InvariantCulture));
            return hex.ToString();
        }

        /// <summary>Why the header fails, or null when it is good.</summary>
        public static string? Check(Header header, string secret, string host, DateTime nowUtc, TimeSpan skew)
        {
            // Both styles are needed to read the digits as UTC and keep them so; otherwise the
            // subtraction from nowUtc would be off by the local offset.
            if (!System.DateTime.TryParseExact(header.DateTime, "yyyyMMddHHmmss", CultureInfo.InvariantCulture,
                    DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var signedAt))
                return "DateTime is not yyyyMMddHHmmss";
            // Duration drops the sign, so early and late times count alike; with a five-minute
            // skew, exactly five minutes still passes.
            if ((nowUtc - signedAt).Duration() > skew) return "DateTime is outside the allowed clock skew";
            if (header.Nonce.Length != 11 || !IsDigits(header.Nonce)) return "Nonce is not 11 digits";
            var expected = Encoding.ASCII.GetBytes(Compute(secret, header.DateTime, host, header.Nonce));
            var given = Encoding.ASCII.GetBytes(header.Signature);
            // The comparison is of hex text, so upper-case digits or another length do not match.
            return CryptographicOperations.FixedTimeEquals(expected, given) ? null : "Signature does not match";
        }

        /// <summary>
        /// True for empty text, so the caller tests the length first.
        /// </summary>
        private static bool IsDigits(string text)
        {
            foreach (var c in text)
            {
                if (c < '0' || c > '9') return false;
            }
            return true;
        }
    }
}
