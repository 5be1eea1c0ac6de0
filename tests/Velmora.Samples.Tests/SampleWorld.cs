using System;
using System.Collections.Generic;
using System.IO;
using Platform;
using Velmora.Util;

namespace Velmora.Samples.Tests
{
    /// <summary>A fresh world with a manual clock, its own content and user data folders and a log recorder.</summary>
    public sealed class SampleWorld : IDisposable
    {
        private readonly Action<LogLevel, string> m_OnLog;
        private readonly bool m_ConsoleWas;

        private static readonly string[] s_Variables = { VelmoraUserFile.SettingsVariable, VelmoraUserFile.KeyVariable, VelmoraUserFile.SecretVariable };
        private readonly Dictionary<string, string?> m_SavedVariables = new Dictionary<string, string?>();

        /// <summary>The kit's settings of the tests: a user named Tester, no server (nothing here talks to one).</summary>
        public const string Settings = "{ \"m_GameSettings\": { }, \"m_DefaultSettings\": { \"m_ThumbnailFolder\": \"Thumbnails\", \"m_AvatarFolder\": \"Avatars\" }, \"m_UserSettings\": { \"m_UserName\": \"Tester\" } }";

        public SampleWorld(string? settings = Settings)
        {
            Folder = Path.Combine(Path.GetTempPath(), "samples-tests", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(Folder, "content", "GlobalSettings"));
            Directory.CreateDirectory(Path.Combine(Folder, "user"));
            if (settings != null) File.WriteAllText(Path.Combine(Folder, "content", "GlobalSettings", "VelmoraAI.json"), settings);
            // The user's own settings must not reach the tests.
            foreach (var name in s_Variables)
            {
                m_SavedVariables[name] = Environment.GetEnvironmentVariable(name);
                Environment.SetEnvironmentVariable(name, null);
            }
            m_ConsoleWas = Log.ConsoleEnabled;
            Log.ConsoleEnabled = false;
            m_OnLog = (level, text) =>
            {
                lock (Lines) Lines.Add((level, text));
            };
            Log.Logged += m_OnLog;
            Clock = new ManualClock();
            World = new World(Clock) { ContentPath = Path.Combine(Folder, "content"), UserDataPath = Path.Combine(Folder, "user") };
        }

        public World World { get; }

        public ManualClock Clock { get; }

        public string Folder { get; }

        public List<(LogLevel Level, string Text)> Lines { get; } = new List<(LogLevel, string)>();

        /// <summary>Builds a scene the way the program does (every Awake before any OnEnable) and runs its first frame.</summary>
        public void Load(Action build, string name = "test")
        {
            World.Scenes.Register(name, _ => build());
            World.Scenes.Load(name);
            Step();
        }

        public void Step(float dt = 1f / 60f, int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                Clock.Advance(dt);
                World.Step(dt);
            }
        }

        /// <summary>Presses and releases a key within one frame.</summary>
        public void Tap(KeyCode key)
        {
            World.Input.Device.SetKey(key, true);
            World.Input.Device.SetKey(key, false);
            Step();
        }

        public void Dispose()
        {
            Log.Logged -= m_OnLog;
            Log.ConsoleEnabled = m_ConsoleWas;
            World.Dispose();
            foreach (var (name, value) in m_SavedVariables) Environment.SetEnvironmentVariable(name, value);
            try
            {
                Directory.Delete(Folder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
