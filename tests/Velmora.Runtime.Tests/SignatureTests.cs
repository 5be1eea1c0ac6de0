/*
 * Checks how VelmoraAuth signs a request: the signature, the header built around it, and the nonce
 * and time that go into it. Signatures are compared with fixed answers, so a change to the order
 * or encoding of the signed items shows up at once.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Xunit;

namespace Velmora.Runtime.Tests
{
    public class SignatureTests
    {
        /// <summary>
        /// Neither constructor argument is needed for the members used here, and one instance
        /// serves every call within a test.
        /// </summary>
        private readonly VelmoraAuth m_Auth = new VelmoraAuth(null, null);

        // Expected values were computed apart from this code base with a general HMAC-SHA256 tool.
        [Theory]
        [InlineData("s3cr3t", "20240131235959", "api.example.com", "01234567890", "f863573b2c3d583cb1c0fc58eed9160d2773294258d60c8628ff6318a8c2586b")]
        [InlineData("s3cr3t", "20240131235959", "api.example.com", "01234567891", "98bb3c99ff05a673dd9453734563eb1f15cd2995596dc1e03c6dbd560657bc6d")]
        [InlineData("", "20000101000000", "studio.velmora.test", "99999999999", "6ba4fe5948489ea0484016d24edb2d38b94fa26cfc0c25aa929f4a300d955199")]
        [InlineData("ünïcødé-secret", "20991231120000", "localhost", "00000000000", "b42711391dce8a7b71e3e5f51053599c6da44f05ad792bd168801957ab05ed9b")]
        public void SignatureMatchesTheKnownAnswer(string secret, string time, string host, string nonce, string expected)
        {
            // The order of the items is part of the signature, so it must stay as it is.
            var items = new[] { time, host, VelmoraAuth.method, nonce, VelmoraAuth.requestTail };
            Assert.Equal(expected, m_Auth._GenerateSignature(items, secret));
            // The fake service's own computation is held to the same answer, which keeps both ends
            // in step.
            Assert.Equal(expected, Fakes.SessionSignature.Compute(secret, time, host, nonce));
        }

        [Theory]
        [InlineData("Studio.Example.COM:443", "7da0dc463c8d739b8451a8a5dfd2fd6ab6e6cc3f740146d740e020e7ab5d3ef7")]
        [InlineData("10.0.0.7:8443", "91466416ce4609c4682794e043467fa9ede27f9456d86a9e8c5d3f00c93611d3")]
        public void HeaderCarriesKeyTimeNonceAndTheSignatureOfTheLowerCaseHost(string server, string signature)
        {
            Assert.Equal(
                "QX1-HMAC-SHA256 ApiKey=k1,DateTime=20240131235959,Nonce=01234567890,Signature=" + signature,
                m_Auth._GetHeader(server, "k1", "s3cr3t", "20240131235959", "01234567890"));
        }

        /// <summary>
        /// Refused are an IPv6 literal, a scheme, a name starting with a digit and an empty host. A
        /// dotted IPv4 address is accepted in the test above.
        /// </summary>
        [Theory]
        [InlineData("[::1]:443")]
        [InlineData("https://studio.example.com:443")]
        [InlineData("1studio:443")]
        [InlineData(":443")]
        public void StudioAddressThatIsNotHostAndPortIsRefused(string server)
        {
            Assert.Throws<ArgumentException>(() => m_Auth._GetHeader(server, "k1", "s3cr3t"));
        }

        [Fact]
        public void NoncesAreElevenDigitsAndKeepLeadingZeros()
        {
            var seen = new HashSet<string>();
            bool leadingZero = false;
            for (int i = 0; i < 2000; i++)
            {
                var nonce = m_Auth.Nonce;
                Assert.Matches("^[0-9]{11}$", nonce);
                leadingZero |= nonce[0] == '0';
                seen.Add(nonce);
            }
            // The chance that 2000 random nonces all miss a leading zero is 0.9 to the power of
            // 2000, below 10 to the power of -91.
            Assert.True(leadingZero, "a tenth of the nonces should start with 0");
            Assert.Equal(2000, seen.Count);
        }

        [Fact]
        public void SignedTimeIsUtcWithoutSeparators()
        {
            var text = m_Auth.CurrentUTCTime;
            Assert.Matches("^[0-9]{14}$", text);
            var signed = DateTime.ParseExact(text, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
            // The text drops fractions of a second, so the signed time may lie up to a second
            // behind even without delay.
            Assert.InRange((DateTime.UtcNow - signed).TotalSeconds, -1, 3);
        }
    }
}
