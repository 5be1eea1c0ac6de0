using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Platform;

namespace Velmora.Runtime.Tests
{
    /// <summary>
    /// A world with its own content folder (the kit's settings with the portrait and model folders) and
    /// user data folder, both temporary; stepped with a fixed delta or in real time.
    /// </summary>
    public sealed class KitWorld : IDisposable
    {
        public const string Settings =
            "{ \"m_DefaultSettings\": { \"m_ThumbnailFolder\": \"Thumbnails\", \"m_AvatarFolder\": \"Avatars\" },"
            + " \"m_UserSettings\": { \"m_UserName\": \"Tester\" } }";

        private readonly Action<LogLevel, string> m_OnLog;
        private readonly bool m_ConsoleWas;
        private readonly Stopwatch m_RealTime = Stopwatch.StartNew();

        public KitWorld(string settings = Settings)
        {
            Folder = Path.Combine(Path.GetTempPath(), "kit-tests", Guid.NewGuid().ToString("N"));
            Content = Path.Combine(Folder, "content");
            UserData = Path.Combine(Folder, "user");
            Directory.CreateDirectory(Path.Combine(Content, "GlobalSettings"));
            Directory.CreateDirectory(UserData);
            File.WriteAllText(Path.Combine(Content, "GlobalSettings", "VelmoraAI.json"), settings);
            m_ConsoleWas = Log.ConsoleEnabled;
            Log.ConsoleEnabled = false;
            m_OnLog = (level, text) =>
            {
                lock (Lines) Lines.Add((level, text));
            };
            Log.Logged += m_OnLog;
            Clock = new ManualClock();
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
            Log.Logged -= m_OnLog;
            Log.ConsoleEnabled = m_ConsoleWas;
            World.Dispose();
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
