/*
 * Starts a loopback service, writes settings that point to it, and brings up a controller and one
 * character in a world stepped in real time. Main then sends one line at a time and keeps stepping
 * until the packet handler stops the running recorder. The handler and the loop share the timing
 * variable, which selects the warm-up or the measured recorder. Setup order matters: the settings
 * variable is set before the controller exists, and the connection is up before the first line
 * goes out.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Bench.Timing;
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
            // Unlike a missing argument, one that is not a whole number throws. With 0 nothing is
            // measured, and Result throws at the end.
            int samples = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 60;
            // Looked up first, so a failure leaves no folder or service behind.
            var content = FindContent();
            var folder = Path.Combine(Path.GetTempPath(), "reply-latency-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var service = LoopbackCharacterService.StartAsync().GetAwaiter().GetResult();
            Environment.SetEnvironmentVariable(VelmoraUserFile.SettingsVariable, service.WriteUserSettings(Path.Combine(folder, "velmora.json")));
            const string brain = "workspaces/bench/characters/echo";
            service.Script.DefaultAgents = new[] { ServiceScript.Agent("agent-echo", brain, "Echo") };
            Log.ConsoleEnabled = false;

            var clock = Stopwatch.StartNew();
#pragma warning disable CA2000 // Disposed at the end of the run; a run that fails early ends the process.
            var world = new World { ContentPath = content, UserDataPath = folder };
#pragma warning restore CA2000
            double last = 0;
            // Waits until a frame has passed since the last step, then hands the world the time
            // that really went by. A late frame gives a longer step and is not made up for: after
            // 20 ms the next one is due 16.7 ms later.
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
            // The fields are filled in before the first Step, so the controller's first frame
            // already has them.
            controller.m_AutoStart = true;
            controller.m_Data = new VelmoraSceneData { fullName = "workspaces/bench/scenes/room" };
            var character = new GameObject("Echo", root.Transform).AddComponent<VelmoraCharacter>();
            character.m_Data = new VelmoraCharacterData { brain = brain, characterName = "Echo" };

            // The first lines warm the path up (JIT, the session's buffers) and are not counted.
            const int warmups = 5;
            var warm = new Recorder(capacity: warmups);
            var measured = new Recorder(capacity: samples);
            // The handler below captures the variable, not the recorder it holds now, so assigning
            // it in the loop redirects the handler too.
            var timing = warm;
            controller.OnPacketReceived += p =>
            {
                // The first text packet ends the run. The Running check lets further ones pass,
                // where Stop would throw without a Start.
                if (p is TextEvent && timing.Running) timing.Stop();
            };
            // Connecting gets 15 seconds of real time, with the world stepped meanwhile; after
            // that the exit code is 1.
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

            // The fixed seed repeats the same waits, 0 to 199 ms, in every run of the benchmark.
            var random = new Random(7);
            for (int i = 0; i < warmups + samples; i++)
            {
                // Lines are typed at any moment of the writer's and the loop's periods.
                var wait = clock.Elapsed + TimeSpan.FromMilliseconds(random.Next(0, 200));
                while (clock.Elapsed < wait) Step();
                timing = i < warmups ? warm : measured;
                // Started before SendEvent, so the time includes the sending call as well as the
                // wait for later frames.
                timing.Start();
                controller.SendEvent(new TextEvent
                {
                    Text = "line " + i,
                    SourceType = Velmora.Grpc.TextEvent.Types.SourceType.TypedIn,
                    Final = true,
                    Routing = Routing.FromPlayerToAgent(character.ID),
                });
                while (timing.Running) Step();
            }

            // Only the measured recorder is read; the five warm-up times are dropped.
            var latencies = measured.Result();
            Report.Line("typed line -> reply OnPacketReceived over loopback TLS at 60 fps", latencies, "line",
                "p90 " + Measurement.Milliseconds(latencies.Percentile(0.9)) + ", best " + Measurement.Milliseconds(latencies.Best));

            // The world is stepped 120 more times, about 2 seconds, while the service still runs,
            // so the destroyed objects can finish. The folder goes last, as it holds the settings
            // file and the world's user data.
            EngineObject.Destroy(root);
            for (int i = 0; i < 120; i++) Step();
            world.Dispose();
            service.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(folder, true);
            return 0;
        }

        /// <summary>
        /// Climbs from the program's own folder towards the root and takes the first folder that
        /// holds Game.slnx, so the working directory does not matter.
        /// </summary>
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
