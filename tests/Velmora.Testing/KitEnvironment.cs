using System;
using System.Collections.Generic;
using Velmora.Util;

namespace Velmora.Testing
{
    /// <summary>
    /// Keeps the developer's own kit settings (the settings file, key and secret variables) out of a
    /// test: clears them on creation and puts back what was there on Dispose.
    /// </summary>
    public sealed class KitEnvironment : IDisposable
    {
        private static readonly string[] s_Variables = { VelmoraUserFile.SettingsVariable, VelmoraUserFile.KeyVariable, VelmoraUserFile.SecretVariable };
        private readonly Dictionary<string, string?> m_Saved = new Dictionary<string, string?>();

        public KitEnvironment()
        {
            foreach (var name in s_Variables)
            {
                m_Saved[name] = Environment.GetEnvironmentVariable(name);
                Environment.SetEnvironmentVariable(name, null);
            }
        }

        public void Dispose()
        {
            foreach (var (name, value) in m_Saved) Environment.SetEnvironmentVariable(name, value);
        }
    }
}
