using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using Bench.Timing;
using Fakes;
using Game.Scenes;
using Game.Shell;
using Platform;
using Platform.Audio;
using Platform.Desktop;
using Platform.UI;
using Velmora.Runtime;
using Velmora.Sample;
using Velmora.Studio;
using Velmora.Util;

namespace WindowFrames.Bench;

/// <summary>
/// The game's own scenes in the window, each in a process of its own (fresh heap, fresh singletons)
/// that is killed when it overruns its time: "menu"; "level1-standing" (the bedroom at the start, the
/// enemy on its patrol); "level1-walking" (the corridor walked up and down with the flashlight
/// raised); "talk-cards" (the character cards after a login); "talk-conversation" (talking to the
/// guide with the microphone open, a typed line every 7.5 s answered with speech). The conversation
/// scenes run against the loopback character service in the same process; the microphone is the
/// engine's scripted capture device (a looped hum in real time). Sound goes to whatever device ALSA
/// names (run with ALSA_CONFIG_PATH naming a null device for silence).
/// </summary>
internal static class SceneBench
{
    public const string ChildSwitch = "--scene";
    public const string TypesSwitch = "--types";
    public static readonly string[] Names = { "menu", "level1-standing", "level1-walking", "talk-cards", "talk-conversation" };
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(120);

    /// <summary>Runs each named scene (all when none is named) in a child process and prints its figures.</summary>
    public static int RunAll(IReadOnlyList<string> names, bool types)
    {
        int failed = 0;
        foreach (string name in names.Count > 0 ? names : Names)
        {
            if (!Names.Contains(name))
            {
                Console.Error.WriteLine("unknown scene '" + name + "': scenes are " + string.Join(", ", Names));
                return 2;
            }
            string self = Environment.ProcessPath!;
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(SceneBench).Assembly.Location);
            start.ArgumentList.Add(ChildSwitch);
            start.ArgumentList.Add(name);
            if (types) start.ArgumentList.Add(TypesSwitch);
            using var child = Process.Start(start)!;
            var output = child.StandardOutput.ReadToEndAsync();
            var errors = child.StandardError.ReadToEndAsync();
            if (!child.WaitForExit(s_limit))
            {
                // A device that blocks (a capture that never returns) must not hold the benchmark.
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
                Console.WriteLine($"scene {name}: stopped after {s_limit.TotalSeconds:0} s without a result");
                failed++;
                continue;
            }
            string text = output.Result;
            bool reported = false;
            foreach (string line in text.Split('\n'))
            {
                if (!line.StartsWith("scene ", StringComparison.Ordinal) && !line.StartsWith("  ", StringComparison.Ordinal)) continue;
                Console.WriteLine(line.TrimEnd());
                reported |= line.StartsWith("scene ", StringComparison.Ordinal);
            }
            if (child.ExitCode != 0 || !reported)
            {
                Console.WriteLine($"scene {name}: failed (exit code {child.ExitCode})");
                Console.WriteLine(Tail(text + errors.Result, 15));
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    private static string Tail(string text, int lines) => string.Join('\n', text.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(lines).Select(l => "    " + l.TrimEnd()));

    /// <summary>The child's part: opens the window, sets the scene up, measures it, prints one line.</summary>
    public static int RunOne(string name, bool types)
    {
        string data = Path.Combine(Path.GetTempPath(), "window-frames-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var warnings = new List<string>();
        Log.ConsoleEnabled = false;
        Log.Logged += (level, text) =>
        {
            if (level >= LogLevel.Warning) lock (warnings) warnings.Add(text);
        };
        using var sampler = types ? new AllocationSampler() : null;
        try
        {
            return Measure(name, data, sampler, warnings);
        }
        catch (Exception)
        {
            lock (warnings)
            {
                foreach (var text in warnings.Distinct().Take(10)) Console.WriteLine("  warning logged: " + text);
            }
            throw;
        }
        finally
        {
            try
            {
                Directory.Delete(data, true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int Measure(string name, string data, AllocationSampler? sampler, List<string> warnings)
    {
        using var world = new World { UserDataPath = data };
        GameScenes.Register(world);
        // The options the game opens its window with, but no frame cap (the meter paces the frames) and
        // the engine's own scripted capture device in place of the machine's microphone: a capture
        // device that delivers faster than it is read can hold the frame (ALSA's null device does).
        using var host = new DesktopHost(world, new DesktopOptions { Title = "Window Frames Bench", TargetFps = 0, Microphone = false });
        world.GetFeature<MicrophoneSystem>().Backend = new ScriptedMicrophone(new SystemClock(), "Bench Microphone") { Samples = Murmur(), LoopSamples = true };
        var meter = new FrameMeter(world);
        var (frames, drive, end) = name switch
        {
            "menu" => Menu(world, meter),
            "level1-standing" => Level(world, meter, walk: false),
            "level1-walking" => Level(world, meter, walk: true),
            "talk-cards" => Talk(world, meter, data, talk: false),
            "talk-conversation" => Talk(world, meter, data, talk: true),
            _ => throw new ArgumentException("unknown scene '" + name + "': scenes are " + string.Join(", ", Names)),
        };
        if (sampler is not null) sampler.On = true;
        var figures = meter.Measure(frames, drive);
        if (sampler is not null) sampler.On = false;
        Report.Line($"scene {name}: {frames} frames at 60 Hz: " + figures.Describe());
        if (sampler is not null) Console.WriteLine(sampler.Describe());
        lock (warnings)
        {
            foreach (var text in warnings.Distinct().Take(5)) Console.WriteLine("  warning logged: " + text);
        }
        end?.Invoke();
        return 0;
    }

    // A second of a quiet voice-like hum at 16 kHz, looped by the capture device.
    private static float[] Murmur()
    {
        var samples = new float[16000];
        for (int i = 0; i < samples.Length; i++) samples[i] = 0.05f * MathF.Sin(i * 2f * MathF.PI * 180f / 16000f) * (0.6f + 0.4f * MathF.Sin(i * 2f * MathF.PI * 3f / 16000f));
        return samples;
    }

    private static (int, Action<int>?, Action?) Menu(World world, FrameMeter meter)
    {
        world.Scenes.Load(SceneNames.Menu);
        meter.Steps(180);
        return (600, null, null);
    }

    private static (int, Action<int>?, Action?) Level(World world, FrameMeter meter, bool walk)
    {
        // Not the first start: no intro video over the level.
        Preferences.SetInt("Timeslaunched", 1);
        world.Scenes.Load(SceneNames.Level1);
        meter.Steps(4);
        var level = Level1Scene.Last!;
        level.StartPanel.SetActive(false);
        if (!walk)
        {
            meter.Steps(180);
            return (600, null, null);
        }

        // The corridor, facing its far end, without the enemy (it would end the walk), light raised.
        level.Enemy.Enemy.SetActive(false);
        var facing = Rotations.Euler(0f, 90f, 0f);
        level.Player.Player.Transform.SetPositionAndRotation(new Vector3(1.5f, 0f, 9.8f), facing);
        level.Player.CameraObject.Transform.Rotation = facing;
        level.Player.Flashlight.EnableInventory();
        var keys = world.Input.Device;
        keys.SetKey(KeyCode.F, true);
        meter.Steps(2);
        keys.SetKey(KeyCode.F, false);
        meter.StepUntil(() => level.Player.FlashlightSpot.Enabled, "the flashlight's light on", 10);
        meter.Steps(30);
        // Forward and back once to warm up, then up and down the corridor short of its scare.
        Walk(keys, KeyCode.W, 60, meter);
        Walk(keys, KeyCode.S, 70, meter);
        return (900, frame =>
        {
            var key = frame switch
            {
                < 240 => KeyCode.W,
                < 540 => KeyCode.S,
                < 780 => KeyCode.W,
                _ => KeyCode.S,
            };
            keys.SetKey(key == KeyCode.W ? KeyCode.S : KeyCode.W, false);
            keys.SetKey(key, true);
        }, null);
    }

    private static void Walk(InputDevice keys, KeyCode key, int frames, FrameMeter meter)
    {
        keys.SetKey(key, true);
        meter.Steps(frames);
        keys.SetKey(key, false);
    }

    private const string SignIn = "signin-bench";

    private static (int, Action<int>?, Action?) Talk(World world, FrameMeter meter, string data, bool talk)
    {
        foreach (var variable in new[] { VelmoraUserFile.SettingsVariable, VelmoraUserFile.KeyVariable, VelmoraUserFile.SecretVariable }) Environment.SetEnvironmentVariable(variable, null);
        var service = LoopbackCharacterService.StartAsync().GetAwaiter().GetResult();
        service.Script.Responder = SpeechReply.Responder();
        // The settings are read once, on first use: the service's must be in place before.
        Environment.SetEnvironmentVariable(VelmoraUserFile.SettingsVariable, service.WriteUserSettings(Path.Combine(data, "velmora.json")));
        string brain = VelmoraAI.Game?.currentCharacter?.brain ?? throw new InvalidOperationException("The packaged settings name no character.");
        var agents = new[] { ServiceScript.Agent("agent-guide", brain, "Guide") };
        service.Script.DefaultAgents = agents;
        service.Script.Scenes[brain] = agents;
        service.ServeDemoStudio(SignIn, "studio-token-bench", agents);

        world.Scenes.Load(SceneNames.Talk);
        meter.Steps(3);
        var login = EngineObject.FindObjectOfType<LoginPanel>() ?? throw new InvalidOperationException("The talk scene shows no login.");
        login.m_InputField!.Text = SignIn + ":refresh-bench";
        Labelled("Login").Press();
        var pager = EngineObject.FindObjectOfType<CharacterChooserPanel>(true)!;
        meter.StepUntil(() => pager.m_WorkspaceList.Count == 2 && !EngineObject.FindObjectOfType<Velmora.Runtime.LoadingPanel>(true)!.GameObject.ActiveSelf, "the character cards after the login");
        Action end = () =>
        {
            foreach (var controller in EngineObject.FindObjectsOfType<VelmoraController>(true)) EngineObject.Destroy(controller.GameObject);
            meter.Steps(30);
            service.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(10));
        };
        if (!talk)
        {
            meter.Steps(180);
            return (600, null, end);
        }

        var card = EngineObject.FindObjectsOfType<CharacterChooser>().Single(c => c.Title == "Guide");
        card.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()?.Text == "Talk").Press();
        meter.StepUntil(() => VelmoraController.State == ControllerStates.Connected, "the guide to connect");
        var player = EngineObject.FindObjectOfType<VelmoraPlayer>() ?? throw new InvalidOperationException("The conversation shows no player.");
        // One exchange to warm up: the line goes out, the spoken answer plays.
        Say(player, "Good evening");
        meter.Steps(300);
        return (900, frame =>
        {
            if (frame % 450 == 0) Say(player, "Tell me more");
        }, end);
    }

    private static void Say(VelmoraPlayer player, string line)
    {
        player.m_InputField!.Text = line;
        player.SendText();
    }

    private static Button Labelled(string label) =>
        EngineObject.FindObjectsOfType<Button>().Single(b => b.GetComponentInChildren<Text>()?.Text == label);
}
