using System;
using System.Collections.Generic;
using Platform;
using Velmora.Runtime.Tests;

namespace Velmora.Samples.Tests
{
    /// <summary>The kit's test world stepped at 60 frames a second, with a scene loader and key taps.</summary>
    public sealed class SampleWorld : IDisposable
    {
        /// <summary>The kit's settings of the tests: a user named Tester, no server (nothing here talks to one).</summary>
        public const string Settings = "{ \"m_GameSettings\": { }, \"m_DefaultSettings\": { \"m_ThumbnailFolder\": \"Thumbnails\", \"m_AvatarFolder\": \"Avatars\" }, \"m_UserSettings\": { \"m_UserName\": \"Tester\" } }";

        private readonly KitWorld m_Kit;

        public SampleWorld(string? settings = Settings)
        {
            m_Kit = new KitWorld(settings);
        }

        public World World => m_Kit.World;

        public ManualClock Clock => m_Kit.Clock;

        public string Folder => m_Kit.Folder;

        public List<(LogLevel Level, string Text)> Lines => m_Kit.Lines;

        /// <summary>Builds a scene the way the program does (every Awake before any OnEnable) and runs its first frame.</summary>
        public void Load(Action build, string name = "test")
        {
            World.Scenes.Register(name, _ => build());
            World.Scenes.Load(name);
            Step();
        }

        public void Step(float dt = 1f / 60f, int frames = 1) => m_Kit.Steps(frames, dt);

        /// <summary>Presses and releases a key within one frame.</summary>
        public void Tap(KeyCode key)
        {
            World.Input.Device.SetKey(key, true);
            World.Input.Device.SetKey(key, false);
            Step();
        }

        public void Dispose() => m_Kit.Dispose();
    }
}
