using System;
using System.Diagnostics;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Bench.Timing;
using Game.Scenes;
using Game.Shell;
using Platform;
using Platform.Desktop;
using Platform.Rendering;

namespace WindowFrames.Bench;

/// <summary>
/// Timing program for the desktop window (run with -c Release; starts its own Xvfb without a display):
/// "frames" measures the frame time of 300 lit objects and 4 lights at 1280 x 720 with no frame cap
/// (once with half of them balls, once boxes only);
/// "startup" runs the program's start-up path in fresh processes and measures process start to the
/// first drawn menu frame; "scenes [NAME...] [--types]" measures the game's own scenes (see
/// <see cref="SceneBench"/>; "--types" also names the types the main thread allocates). Without an
/// argument it runs all three. "shot DIR" writes a picture of each lit scene into DIR, to see that the
/// lights still look right.
/// </summary>
public static class Program
{
    private const string StartupOnce = "--startup-once";

    public static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "all";
        using var display = VirtualDisplay.Ensure();
        switch (mode)
        {
            case StartupOnce:
                return FirstMenuFrame();
            case SceneBench.ChildSwitch:
                return SceneBench.RunOne(args.Length > 1 ? args[1] : "", args.Contains(SceneBench.TypesSwitch));
            case "scenes":
                return SceneBench.RunAll(args.Skip(1).Where(a => a != SceneBench.TypesSwitch).ToList(), args.Contains(SceneBench.TypesSwitch));
            case "frames":
                Frames(boxesOnly: false);
                Frames(boxesOnly: true);
                return 0;
            case "startup":
                Startup();
                return 0;
            case "shot":
                Shot(args.Length > 1 ? args[1] : ".", boxesOnly: false);
                Shot(args.Length > 1 ? args[1] : ".", boxesOnly: true);
                return 0;
            default:
                Frames(boxesOnly: false);
                Frames(boxesOnly: true);
                Startup();
                return SceneBench.RunAll(Array.Empty<string>(), types: false);
        }
    }

    private static void Frames(bool boxesOnly)
    {
        using var world = new World();
        using var host = new DesktopHost(world, new DesktopOptions { Width = 1280, Height = 720, TargetFps = 0, Audio = false, Microphone = false });
        BuildLitScene(world, boxesOnly);
        Repetitions.WarmUp(host.RunFrame, 60);
        var self = Process.GetCurrentProcess();
        var cpuBefore = self.TotalProcessorTime;
        var frames = Repetitions.Time(host.RunFrame, 600);
        self.Refresh();
        // Processor time of all the process's threads (the software rasteriser's too): the work a frame costs, less swayed by other load than the wall clock.
        double cpu = (self.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames.Count;
        Report.Line(string.Create(CultureInfo.InvariantCulture, $"frames: 300 lit {(boxesOnly ? "boxes" : "boxes and balls")}, 4 lights, {world.ScreenWidth}x{world.ScreenHeight}, {host.DrawCalls} draw calls"), frames, "frame",
            string.Create(CultureInfo.InvariantCulture, $"{cpu:0.0} ms processor time per frame (goal: median under 16.7 ms)"));
    }

    private static void Shot(string folder, bool boxesOnly)
    {
        using var world = new World();
        using var host = new DesktopHost(world, new DesktopOptions { Width = 1280, Height = 720, TargetFps = 0, Audio = false, Microphone = false });
        BuildLitScene(world, boxesOnly);
        for (int i = 0; i < 3; i++) host.RunFrame();
        string path = System.IO.Path.Combine(folder, boxesOnly ? "lit-boxes.png" : "lit-boxes-and-balls.png");
        host.SaveScreenshot(path);
        Console.WriteLine("shot: " + path);
    }

    // A dark room: a floor and 299 boxes and balls (288 triangles each) or boxes only in a grid, two point lights and two spot lights.
    private static void BuildLitScene(World world, bool boxesOnly)
    {
        world.GetFeature<RenderSettings>().AmbientColor = new Color(0.05f, 0.05f, 0.06f);
        world.GetFeature<RenderSettings>().Fog = true;
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 6f, -14f);
        camera.Transform.LookAt(new Vector3(0f, 0f, 4f));
        camera.BackgroundColor = Color.Black;
        var floor = Primitives.Create(PrimitiveType.Plane, "Floor");
        floor.Transform.LocalScale = new Vector3(4f, 1f, 4f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 4f);
        var shared = new Material("Box") { Color = new Color(0.7f, 0.65f, 0.6f) };
        var cube = Primitives.CreateMesh(PrimitiveType.Cube);
        var sphere = Primitives.CreateMesh(PrimitiveType.Sphere);
        for (int i = 0; i < 299; i++)
        {
            var go = new GameObject("Thing " + i);
            go.AddComponent<MeshFilter>().Mesh = i % 2 == 0 || boxesOnly ? cube : sphere;
            go.AddComponent<MeshRenderer>().SharedMaterial = i % 7 == 0 ? new Material("Glow") { Color = Color.Gray, EmissionEnabled = true, EmissionColor = new Color(0.3f, 0.05f, 0.05f) } : shared;
            go.Transform.Position = new Vector3((i % 20 - 9.5f) * 1.2f, 0f, (i / 20) * 1.2f - 2f);
            go.Transform.EulerAngles = new Vector3(0f, i * 13f, 0f);
        }
        AddLight(LightType.Point, new Vector3(-6f, 3f, 2f), Vector3.Zero, new Color(1f, 0.8f, 0.6f));
        AddLight(LightType.Point, new Vector3(6f, 3f, 10f), Vector3.Zero, new Color(0.6f, 0.7f, 1f));
        AddLight(LightType.Spot, new Vector3(0f, 8f, 0f), new Vector3(70f, 0f, 0f), Color.White);
        AddLight(LightType.Spot, camera.Transform.Position, camera.Transform.EulerAngles, new Color(1f, 1f, 0.9f));
    }

    private static void AddLight(LightType type, Vector3 position, Vector3 euler, Color color)
    {
        var light = new GameObject(type + " light").AddComponent<Light>();
        light.Type = type;
        light.Transform.Position = position;
        light.Transform.EulerAngles = euler;
        light.Color = color;
        light.Range = 25f;
        light.SpotAngle = 40f;
        light.Intensity = 1.5f;
    }

    private static void Startup()
    {
        // The first start warms the file cache and is not counted.
        FirstMenuFrameInChild();
        var runs = new Recorder(capacity: 7);
        for (int i = 0; i < 7; i++) runs.Add(FirstMenuFrameInChild());
        var times = runs.Result();
        Report.Line("startup: process start to first drawn menu frame", times, "run",
            "best " + Measurement.Milliseconds(times.Best) + " (goal: under 1500 ms)");
    }

    private static double FirstMenuFrameInChild()
    {
        string self = Environment.ProcessPath!;
        string? dll = typeof(Program).Assembly.Location;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        // Under "dotnet WindowFrames.Bench.dll" the program is the host; an apphost runs directly.
        if (System.IO.Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(dll);
        start.ArgumentList.Add(StartupOnce);
        using var child = Process.Start(start)!;
        string output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("first-frame-ms ", StringComparison.Ordinal));
        if (line is null) throw new InvalidOperationException("The start-up run printed no time: " + output);
        return double.Parse(line["first-frame-ms ".Length..], CultureInfo.InvariantCulture);
    }

    // What the game's Main does up to its first frame, timed from the process's own start.
    private static int FirstMenuFrame()
    {
        var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        using var world = new World();
        GameScenes.Register(world);
        using var host = new DesktopHost(world, new DesktopOptions { Title = "Game" });
        world.Scenes.Load(SceneNames.Menu);
        host.RunFrame();
        double ms = (DateTime.UtcNow - started).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-frame-ms {ms:0.0}"));
        return 0;
    }
}
