using System;
using System.Collections.Generic;
using Platform;

namespace Velmora.Samples.Tests
{
    /// <summary>The kit's test world stepped at 60 frames a second, with a scene loader and key taps.</summary>
    public sealed class SampleWorld : IDisposable
    {
        /// <summary>The kit's settings of the tests: a user named Tester, no server (nothing here talks to one).</summary>
        public const string Settings = "{ \"m_GameSettings\": { }, \"m_DefaultSettings\": { \"m_ThumbnailFolder\": \"Thumbnails\", \"m_AvatarFolder\": \"Avatars\" }, \"m_UserSettings\": { \"m_UserName\": \"Tester\" } }";

        private readonly KitWorld m_Kit;
        private readonly List<IAsyncDisposable> m_Owned = new List<IAsyncDisposable>();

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

        /// <summary>Steps frames a few milliseconds apart until <paramref name="condition"/> holds.</summary>
        public void StepUntil(Func<bool> condition, string what, double seconds = 15) => m_Kit.StepUntil(condition, what, seconds);

        /// <summary>Disposes <paramref name="owned"/> (a loopback service, say) after the world's conversations have ended.</summary>
        public T Own<T>(T owned) where T : IAsyncDisposable
        {
            m_Owned.Add(owned);
            return owned;
        }

        public void Dispose()
        {
            m_Kit.Dispose();
            foreach (var owned in m_Owned) owned.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
