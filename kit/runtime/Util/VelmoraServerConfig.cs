using System;
using System.Globalization;

namespace Velmora.Util
{
    /// <summary>Where the character service lives, and how long the kit waits for it.</summary>
    public class VelmoraServerConfig
    {
        public const float k_DefaultCallTimeout = 30f;
        public const float k_DefaultConnectTimeout = 15f;
        public const float k_DefaultKeepAliveInterval = 60f;
        public const float k_DefaultKeepAliveTimeout = 20f;

        public string? name;

        /// <summary>Host of the studio services (and of the token service).</summary>
        public string? studio;

        /// <summary>Host of the runtime service.</summary>
        public string? runtime;

        public string? web;
        public string? tutorialPage;

        /// <summary>The port of both services.</summary>
        public int port;

        /// <summary>
        /// A PEM file with one more trusted root certificate (a private deployment or the loopback test
        /// service), or none for the default roots only.
        /// </summary>
        public string? rootCertificate;

        /// <summary>Seconds a token request, a scene load or a studio call may take before it fails.</summary>
        public float callTimeout = k_DefaultCallTimeout;

        /// <summary>Seconds to open a connection to a server, the TLS handshake included.</summary>
        public float connectTimeout = k_DefaultConnectTimeout;

        /// <summary>
        /// Seconds without a word from the server on a connection in use after which it is pinged; a
        /// server that does not answer the ping within <see cref="keepAliveTimeout"/> seconds is taken
        /// for gone, which ends a running session with an error instead of leaving it hanging.
        /// </summary>
        public float keepAliveInterval = k_DefaultKeepAliveInterval;

        public float keepAliveTimeout = k_DefaultKeepAliveTimeout;

        public string RuntimeServer => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", runtime, port);

        public string StudioServer => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", studio, port);

        public TimeSpan CallTimeout => Seconds(callTimeout, k_DefaultCallTimeout);

        public TimeSpan ConnectTimeout => Seconds(connectTimeout, k_DefaultConnectTimeout);

        public TimeSpan KeepAliveInterval => Seconds(keepAliveInterval, k_DefaultKeepAliveInterval);

        public TimeSpan KeepAliveTimeout => Seconds(keepAliveTimeout, k_DefaultKeepAliveTimeout);

        // gRPC measures a deadline against the machine's clock, not the engine's: a world on a test clock
        // (set to another day, or stood still) would otherwise fail every call at once or never time one out.
        /// <summary>The deadline of a call started now.</summary>
#pragma warning disable RS0030 // gRPC deadlines are on the machine's clock, as said above.
        public DateTime Deadline => DateTime.UtcNow + CallTimeout;
#pragma warning restore RS0030

        // A missing, zero, negative or absurd value would mean "never give up" or "fail at once": the default is used instead.
        private static TimeSpan Seconds(float value, float fallback) =>
            TimeSpan.FromSeconds(float.IsFinite(value) && value > 0f && value <= 3600f ? value : fallback);

        /// <summary>The text of a wait in seconds for messages ("30 s", "0.5 s").</summary>
        public static string Describe(TimeSpan wait) => wait.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture) + " s";
    }
}
