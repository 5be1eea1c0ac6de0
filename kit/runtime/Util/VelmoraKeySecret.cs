using System.Text.Json.Serialization;

namespace Velmora.Util
{
    /// <summary>
    /// An API key and its secret. Both are the user's own: they come from the user's settings file,
    /// the environment or the studio service, and never from packaged content, so they are not read
    /// from or written to settings documents.
    /// </summary>
    public class VelmoraKeySecret
    {
        /// <summary>The record's own name.</summary>
        public string? name;

        [JsonIgnore]
        public string? key;

        [JsonIgnore]
        public string? secret;

        public string ShortName => string.IsNullOrEmpty(name) ? "Key-" + key : name;
    }
}
