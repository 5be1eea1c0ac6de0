using System.Globalization;

namespace Velmora.Util
{
    /// <summary>Where the character service lives. The kit reads only the hosts, the port and the extra root.</summary>
    public class VelmoraServerConfig
    {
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

        public string RuntimeServer => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", runtime, port);

        public string StudioServer => string.Format(CultureInfo.InvariantCulture, "{0}:{1}", studio, port);
    }
}
