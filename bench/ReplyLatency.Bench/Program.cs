using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Fakes;
using Platform;
using Velmora.Packets;
using Velmora.Runtime;
using Velmora.Util;

namespace ReplyLatency.Bench
{
    /// <summary>
    /// How long a typed line takes to come back as the reply's OnPacketReceived, with the loopback
    /// service answering at once over TLS and the world stepped at 60 frames a second, as in the game.
    /// The game's own content is used; the user settings file points it at the loopback service.
    /// </summary>
    public static class Program
    {
        private const double k_Frame = 1.0 / 60.0;

        public static int Main(string[] args)
        {
            int samples = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
            var content = FindContent();
            var folder = Path.Combine(Path.GetTempPath(), "reply-latency-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var service = LoopbackCharacterService.StartAsync().GetAwaiter().GetResult();
            Environment.SetEnvironmentVariable(VelmoraUserFile.SettingsVariable, service.WriteUserSettings(Path.Combine(folder, "velmora.json")));
            const string brain = "workspaces/bench/characters/echo";
            service.Script.DefaultAgents = new[] { ServiceScript.Agent("agent-echo", brain, "Echo") };
            Log.ConsoleEnabled = false;

            var clock = Stopwatch.StartNew();
            var world = new World { ContentPath = content, UserDataPath = folder };
            double last = 0;
            void Step()
            {
                double next = last + k_Frame;
                while (clock.Elapsed.TotalSeconds < next) Thread.Sleep(1);
                double now = clock.Elapsed.TotalSeconds;
                world.Step((float)(now - last));
                last = now;
            }

            var root = new GameObject("Velmora");
            var controller = root.AddComponent<VelmoraController>();
            controller.m_AutoStart = true;
            controller.m_Data = new VelmoraSceneData { fullName = "workspaces/bench/scenes/room" };
            var character = new GameObject("Echo", root.Transform).AddComponent<VelmoraCharacter>();
            character.m_Data = new VelmoraCharacterData { brain = brain, characterName = "Echo" };

            long? repliedAt = null;
            controller.OnPacketReceived += p =>
            {
                if (p is TextEvent) repliedAt = Stopwatch.GetTimestamp();
            };
            var connectBy = clock.Elapsed + TimeSpan.FromSeconds(15);
            while (VelmoraController.State != ControllerStates.Connected)
            {
                if (clock.Elapsed > connectBy)
                {
                    Console.Error.WriteLine("The controller did not connect; state " + VelmoraController.State);
                    return 1;
                }
                Step();
            }

            var random = new Random(7);
            var latencies = new List<double>();
            for (int i = 0; i < samples + 5; i++)
            {
                // Lines are typed at any moment of the writer's and the loop's periods.
                var wait = clock.Elapsed + TimeSpan.FromMilliseconds(random.Next(0, 200));
                while (clock.Elapsed < wait) Step();
                repliedAt = null;
                long sentAt = Stopwatch.GetTimestamp();
                controller.SendEvent(new TextEvent
                {
                    Text = "line " + i,
                    SourceType = Velmora.Grpc.TextEvent.Types.SourceType.TypedIn,
                    Final = true,
                    Routing = Routing.FromPlayerToAgent(character.ID),
                });
                while (repliedAt == null) Step();
                if (i >= 5) latencies.Add(Stopwatch.GetElapsedTime(sentAt, repliedAt.Value).TotalMilliseconds);
            }

            latencies.Sort();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "typed line -> reply OnPacketReceived over loopback TLS, {0} samples at 60 fps: median {1:F1} ms, p90 {2:F1} ms, min {3:F1} ms, max {4:F1} ms",
                latencies.Count, latencies[latencies.Count / 2], latencies[(int)(latencies.Count * 0.9)], latencies[0], latencies[^1]));

            EngineObject.Destroy(root);
            for (int i = 0; i < 120; i++) Step();
            world.Dispose();
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(folder, true);
            return 0;
        }

        private static string FindContent()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return Path.Combine(dir.FullName, "game", "content");
            }
            throw new InvalidOperationException("Run the benchmark from inside the repository: game/content is its content.");
        }
    }
}
