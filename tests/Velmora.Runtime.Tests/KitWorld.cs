using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Platform;

namespace Velmora.Runtime.Tests
{
    /// <summary>
    /// A world with its own content folder (the kit's settings, by default with the portrait and model
    /// folders; none at all when the settings are null) and user data folder, both temporary, a log
    /// recorder, and none of the developer's own kit settings from the environment; stepped with a
    /// fixed delta.
    /// </summary>
    public sealed class KitWorld : IDisposable
    {
        public const string Settings =
            "{ \"m_DefaultSettings\": { \"m_ThumbnailFolder\": \"Thumbnails\", \"m_AvatarFolder\": \"Avatars\" },"
            + " \"m_UserSettings\": { \"m_UserName\": \"Tester\" } }";

        /// <summary>
        /// The kit's settings naming a loopback service on <paramref name="port"/> as studio and runtime
        /// server, with its CA file to trust; <paramref name="extraDefaultSettings"/> joins the default settings.
        /// </summary>
        public static string LoopbackSettings(int port, string rootFile, string? extraDefaultSettings = null) =>
            "{ \"m_GameSettings\": { \"currentServer\": { \"name\": \"Loopback\", \"studio\": \"localhost\", \"runtime\": \"localhost\", \"port\": "
            + port + ", \"rootCertificate\": " + System.Text.Json.JsonSerializer.Serialize(rootFile) + " } },"
            + " \"m_DefaultSettings\": { \"m_ThumbnailFolder\": \"Thumbnails\", \"m_AvatarFolder\": \"Avatars\""
            + (extraDefaultSettings == null ? "" : ", " + extraDefaultSettings) + " },"
            + " \"m_UserSettings\": { \"m_UserName\": \"Tester\" } }";

        private readonly KitEnvironment m_Environment;
        private readonly Action<LogLevel, string> m_OnLog;
        private readonly bool m_ConsoleWas;
        private readonly Stopwatch m_RealTime = Stopwatch.StartNew();

        public KitWorld(string? settings = Settings)
        {
            Folder = Path.Combine(Path.GetTempPath(), "kit-tests", Guid.NewGuid().ToString("N"));
            Content = Path.Combine(Folder, "content");
            UserData = Path.Combine(Folder, "user");
            Directory.CreateDirectory(Path.Combine(Content, "GlobalSettings"));
            Directory.CreateDirectory(UserData);
            if (settings != null) File.WriteAllText(Path.Combine(Content, "GlobalSettings", "VelmoraAI.json"), settings);
            // The developer's own settings must not reach the tests.
            m_Environment = new KitEnvironment();
            m_ConsoleWas = Log.ConsoleEnabled;
            Log.ConsoleEnabled = false;
            m_OnLog = (level, text) =>
            {
                lock (Lines) Lines.Add((level, text));
            };
            Log.Logged += m_OnLog;
            // The kit signs token requests with the engine clock's time and the loopback service checks it
            // against its own, so the test clock starts at the real date.
            Clock = new ManualClock(DateTime.UtcNow);
            World = new World(Clock) { ContentPath = Content, UserDataPath = UserData };
        }

        public World World { get; }

        public ManualClock Clock { get; }

        public string Folder { get; }

        public string Content { get; }

        public string UserData { get; }

        public List<(LogLevel Level, string Text)> Lines { get; } = new List<(LogLevel, string)>();

        public void Step(float dt = 0.02f)
        {
            Clock.Advance(dt);
            World.Step(dt);
        }

        public void Steps(int count, float dt = 0.02f)
        {
            for (int i = 0; i < count; i++) Step(dt);
        }

        /// <summary>Steps frames a few milliseconds apart until <paramref name="condition"/> holds.</summary>
        public void StepUntil(Func<bool> condition, string what, double seconds = 15)
        {
            var deadline = m_RealTime.Elapsed + TimeSpan.FromSeconds(seconds);
            while (!condition())
            {
                if (m_RealTime.Elapsed > deadline) throw new TimeoutException("Expected " + what + " within " + seconds + " s; log: " + string.Join(" | ", Lines.ConvertAll(l => l.Text)));
                Thread.Sleep(3);
                Step(0.005f);
            }
        }

        public void Dispose()
        {
            if (World.HasCurrent && ReferenceEquals(World.Current, World)) ConversationTeardown.EndAll(() => Step(0.005f));
            Log.Logged -= m_OnLog;
            Log.ConsoleEnabled = m_ConsoleWas;
            World.Dispose();
            m_Environment.Dispose();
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
