using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Threading;
using Fakes;
using Platform;
using Velmora.Packets;
using Velmora.Util;

namespace Velmora.Runtime.Tests
{
    /// <summary>
    /// A conversation scene against the loopback service: a world stepped in real time, a content
    /// folder whose settings point at the service, and a user data folder holding the user's key.
    /// </summary>
    public sealed class Conversation : IDisposable
    {
        public const string SceneName = "workspaces/w/scenes/park";
        public const string AnnBrain = "workspaces/w/characters/ann";
        public const string AnnAgent = "agent-ann";
        public const string ApiKey = "key-1";
        public const string ApiSecret = "secret-1";

        /// <summary>A line the player typed to Ann.</summary>
        public static TextEvent TypedLine(string text) => new TextEvent
        {
            Text = text,
            SourceType = Velmora.Grpc.TextEvent.Types.SourceType.TypedIn,
            Final = true,
            Routing = Routing.FromPlayerToAgent(AnnAgent),
        };

        private readonly KitWorld m_Kit;
        private readonly Stopwatch m_Clock = Stopwatch.StartNew();
        private TimeSpan m_LastStep;

        public Conversation(bool withKey = true)
        {
            Service = LoopbackCharacterService.StartAsync().GetAwaiter().GetResult();
            Service.Script.Accounts[ApiKey] = ApiSecret;
            Service.Script.Scenes[SceneName] = new[] { ServiceScript.Agent(AnnAgent, AnnBrain, "Ann") };

            m_Kit = new KitWorld(KitWorld.LoopbackSettings(Service.Port, Service.RootCertificateFile));
            if (withKey) File.WriteAllText(Path.Combine(UserData, VelmoraUserFile.FileName), "{ \"key\": \"" + ApiKey + "\", \"secret\": \"" + ApiSecret + "\" }");
            MainThread = Environment.CurrentManagedThreadId;
        }

        public LoopbackCharacterService Service { get; }

        public World World => m_Kit.World;

        public ManualClock Clock => m_Kit.Clock;

        public string Folder => m_Kit.Folder;

        public string Content => m_Kit.Content;

        public string UserData => m_Kit.UserData;

        public int MainThread { get; }

        public List<(LogLevel Level, string Text)> Lines => m_Kit.Lines;

        public VelmoraController Controller { get; private set; } = null!;

        /// <summary>Every state the controller passed through, in order.</summary>
        public List<ControllerStates> States { get; } = new List<ControllerStates>();

        /// <summary>A controller for <see cref="SceneName"/> (or for its first child character when <paramref name="scene"/> is false) and the character Ann.</summary>
        public VelmoraCharacter Start(bool autoStart = true, bool scene = true)
        {
            var root = new GameObject("Velmora");
            Controller = root.AddComponent<VelmoraController>();
            Controller.m_AutoStart = autoStart;
            if (scene) Controller.m_Data = new VelmoraSceneData { fullName = SceneName };
            Controller.OnStateChanged += state => States.Add(state);
            return AddCharacter(AnnBrain, "Ann", root.Transform);
        }

        public VelmoraCharacter AddCharacter(string brain, string name, Transform? parent)
        {
            var character = new GameObject(name, parent).AddComponent<VelmoraCharacter>();
            character.m_Data = new VelmoraCharacterData { brain = brain, characterName = name };
            return character;
        }

        /// <summary>
        /// One frame, as long as the real time since the last one, or exactly <paramref name="frame"/>
        /// seconds long: what a test measures in world time then does not depend on how busy the
        /// machine is (a loaded machine stretches real frames unevenly).
        /// </summary>
        public void Step(float? frame = null)
        {
            var now = m_Clock.Elapsed;
            var dt = frame ?? (float)(now - m_LastStep).TotalSeconds;
            m_LastStep = now;
            Clock.Advance(dt);
            World.Step(dt);
        }

        /// <summary>Steps frames about 5 ms of real time apart (each <paramref name="frame"/> long, if given) until <paramref name="condition"/> holds.</summary>
        public void StepUntil(Func<bool> condition, string what, double seconds = 10, float? frame = null)
        {
            var deadline = m_Clock.Elapsed + TimeSpan.FromSeconds(seconds);
            while (!condition())
            {
                if (m_Clock.Elapsed > deadline) throw new TimeoutException("Expected " + what + " within " + seconds + " s; states: " + string.Join(", ", States) + "; log: " + string.Join(" | ", LogTexts()));
                Thread.Sleep(5);
                Step(frame);
            }
        }

        /// <summary>Steps frames for <paramref name="seconds"/> of real time.</summary>
        public void StepFor(double seconds)
        {
            var end = m_Clock.Elapsed + TimeSpan.FromSeconds(seconds);
            while (m_Clock.Elapsed < end)
            {
                Thread.Sleep(5);
                Step();
            }
        }

        public List<string> LogTexts()
        {
            lock (Lines) return Lines.ConvertAll(l => l.Text);
        }

        public void Dispose()
        {
            // The kit world ends the conversation first, as a scene change would.
            m_Kit.Dispose();
            Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
