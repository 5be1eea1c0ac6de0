using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using Fakes;
using Game.Scenes;
using Game.Shell;
using Platform;
using Platform.Desktop;
using Platform.Rendering;
using Platform.UI;
using Velmora.Runtime;
using Velmora.Studio;
using Velmora.Sample;
using Velmora.Sample.UI;
using Velmora.Util;
using WindowTesting;
using Xunit;

namespace Game.Desktop.Tests;

/// <summary>The conversation scene in the real window, talking to the loopback character service.</summary>
[Collection(WindowCollection.Name)]
public sealed class TalkWindowTests : WindowTest, IDisposable
{
    private readonly LoopbackCharacterService _service;
    private readonly string _folder;
    private readonly KitEnvironment _environment;

    public TalkWindowTests(WindowFixture window) : base(window)
    {
        // The developer's own settings, key and secret must not reach the scene: a key in the
        // environment wins over the file's, and only the loopback service's settings are to be read.
        _environment = new KitEnvironment();
        _service = LoopbackCharacterService.StartAsync().GetAwaiter().GetResult();
        _service.Script.Responder = SpeechReply.Responder();
        // The committed settings name this scene and character; the service answers any scene with its default agents.
        _service.Script.DefaultAgents = new[] { ServiceScript.Agent("agent-guide", PackagedCharacterBrain(), "Guide") };
        _folder = Path.Combine(Path.GetTempPath(), "talk-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        Environment.SetEnvironmentVariable(VelmoraUserFile.SettingsVariable, _service.WriteUserSettings(Path.Combine(_folder, "velmora.json")));

        // The studio account behind the login text: one workspace with the guide and the account's key.
        var brain = PackagedCharacterBrain();
        _service.Script.Scenes[brain] = _service.Script.DefaultAgents;
        _service.ServeDemoStudio(SignInToken, "studio-token-window", _service.Script.DefaultAgents!);
    }

    private const string SignInToken = "signin-window-test";

    private static int s_ChoiceClicks;

    /// <summary>Opens the scene, logs in with a typed login text, waits for the guide's card and picks it.</summary>
    private void LogInAndChoose(World world, DesktopHost host, bool sceneOpen = false)
    {
        if (!sceneOpen)
        {
            world.UserDataPath = Path.Combine(_folder, "user");
            GameScenes.Register(world);
            world.Scenes.Load(SceneNames.Talk);
            Frames(host, 3);
            // Before any choice, the key is the one in the settings file VELMORA_SETTINGS names.
            Assert.Equal(_service.Script.Accounts.Keys.Single(), VelmoraAI.Game!.currentKey?.key);
            var login = EngineObject.FindObjectOfType<LoginPanel>()!;
            Assert.True(login.GameObject.ActiveInHierarchy, "the scene should open on the browser's login");
            Assert.False(EngineObject.FindObjectOfType<VelmoraPlayer>(true)!.GameObject.ActiveSelf, "no conversation before a choice");
            Click(world, host, login.m_InputField!.RectTransform.ScreenRect.Center);
            var typed = SignInToken + ":refresh-window-test";
            // The window takes at most 16 typed characters a frame, and xdotool holds the frames while it
            // types: each piece is in the field before the next is typed.
            for (int at = 0; at < typed.Length; at += 10)
            {
                int end = Math.Min(at + 10, typed.Length);
                XdoTool(string.Concat("type --delay 20 \"", typed.AsSpan(at, end - at), "\""));
                FramesUntil(host, () => login.m_InputField.Text.Length >= end, "the typed login text up to " + end + " characters");
            }
            Assert.Equal(typed, login.m_InputField.Text);
            Assert.Equal(new string('*', typed.Length), login.m_InputField.DisplayText);
            Click(world, host, ButtonLabelled("Login").RectTransform.ScreenRect.Center);
        }
        var pager = EngineObject.FindObjectOfType<CharacterChooserPanel>(true)!;
        FramesUntil(host, () => pager.m_WorkspaceList.Count == 2 && !EngineObject.FindObjectOfType<Velmora.Runtime.LoadingPanel>(true)!.GameObject.ActiveSelf, "the fetch to end with the pager built");
        Assert.Equal(new[] { "All Characters", "Demo" }, pager.m_WorkspaceList);
        Frames(host, 3);
        var card = EngineObject.FindObjectsOfType<CharacterChooser>().Single(c => c.Title == "Guide");
        var talk = card.GetComponentsInChildren<Button>().Single(b => b.GetComponentInChildren<Text>()?.Text == "Talk");
        // Each choice clicks its own point of the button: the pointer may still rest where an earlier
        // test clicked, and a move onto the point it is at reaches the window as no motion.
        s_ChoiceClicks++;
        Click(world, host, talk.RectTransform.ScreenRect.Center + new Vector2(-40f + 13f * (s_ChoiceClicks % 7), 5f * (s_ChoiceClicks % 3) - 5f));
        FramesUntil(host, () => VelmoraController.State == ControllerStates.Connected, "the chosen character to connect to the loopback service");
    }

    /// <summary>Runs a test in the window and ends its conversation before the world goes, as leaving the scene would.</summary>
    private void InTalkScene(Action<World, DesktopHost> body, DesktopOptions? options = null) => InWindow((world, host) =>
    {
        body(world, host);
        ConversationTeardown.EndAll(host.RunFrame);
    }, options);

    private static Button ButtonLabelled(string label) =>
        EngineObject.FindObjectsOfType<Button>().Single(b => b.GetComponentInChildren<Text>()?.Text == label);

    // The character the scene places, as the packaged settings name it.
    private static string PackagedCharacterBrain()
    {
        using var world = new World();
        return VelmoraAI.Game?.currentCharacter?.brain ?? throw new InvalidOperationException("The packaged settings name no character.");
    }

    public void Dispose()
    {
        _environment.Dispose();
        _service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    private static void FramesUntil(DesktopHost host, Func<bool> condition, string what, double seconds = 20) =>
        WindowTest.FramesUntil(host, condition, what, seconds, () => "controller " + VelmoraController.State);

    private static ChatBubble[] Bubbles(VelmoraPlayer player) =>
        player.m_ContentRT!.Children.Select(t => t.GameObject.GetComponent<ChatBubble>()!).Where(b => b != null && b.GameObject.ActiveInHierarchy).ToArray();

    [Fact]
    public void TheCharacterAnswersATypedLineWithABubbleAndSpeechThatMovesItsMouth()
    {
        InTalkScene((world, host) =>
        {
            LogInAndChoose(world, host);
            var guide = VelmoraController.Instance!.Characters.Single();
            Assert.Equal("agent-guide", guide.ID);

            // The character stands in view: its face shows skin where the wall would be.
            var camera = Camera.Main!;
            var head = camera.WorldToScreenPoint(guide.Transform.Position + new Vector3(0f, 1.62f, 0f));
            var shot = host.Capture();
            var face = Pixels.At(shot, (int)head.X, (int)head.Y);
            Assert.True(face.R > face.B + 0.1f, $"the character's face should show in the middle of the view at {head}, found {face}");

            var player = EngineObject.FindObjectOfType<VelmoraPlayer>()!;
            var field = player.m_InputField!;
            Click(world, host, field.RectTransform.ScreenRect.Center);
            Assert.True(field.IsFocused, "a click on the chat's field should focus it");
            XdoTool("type --delay 30 \"Good evening\"");
            Frames(host, 4);
            XdoTool("key Return");

            FramesUntil(host, () => Bubbles(player).Length >= 1, "the typed line's bubble");
            Assert.Equal("Good evening", Bubbles(player)[0].Text);
            Assert.Equal("", field.Text);

            var lips = guide.GetComponent<Velmora.Model.VelmoraLipAnimation>()!;
            var skin = lips.m_Skin!;
            FramesUntil(host, () => Bubbles(player).Length >= 2, "the reply's bubble once its speech starts");
            var reply = Bubbles(player)[1];
            Assert.Equal(SpeechReply.Sentence, reply.Text);
            Assert.Equal("Guide", reply.CharacterName);

            // While the speech plays, the visemes move: record the widest open viseme and a frame showing it.
            var mouth = camera.WorldToScreenPoint(guide.Transform.Position + new Vector3(0f, 1.6f, 0f));
            var region = new Rect((int)mouth.X - 20, (int)mouth.Y - 15, 40, 30);
            var body = guide.GetComponent<Platform.Animation.Animator>()!;
            bool talking = false;
            float widest = 0f;
            Texture2D? open = null;
            var speaking = Stopwatch.StartNew();
            while (guide.CurrentAudioRemainingTime > 0f && speaking.Elapsed.TotalSeconds < 10)
            {
                talking |= body.GetInteger("MainStatus") == (int)AnimMainStatus.Talking;
                float spoken = 0f;
                for (int v = 1; v < 15; v++) spoken = Math.Max(spoken, skin.GetBlendShapeWeight(lips.VisemeIndex + v));
                if (spoken > widest)
                {
                    widest = spoken;
                    open = host.Capture();
                }
                else
                {
                    host.RunFrame();
                }
            }
            Assert.True(talking, "the body should play its talking state while the speech plays");
            Assert.True(widest > 0.3f, $"a viseme should open the mouth while the speech plays; the widest was {widest}");
            FramesUntil(host, () => guide.CurrentAudioRemainingTime <= 0f, "the speech to end");
            Frames(host, 3);
            Assert.Equal(1f, skin.GetBlendShapeWeight(lips.VisemeIndex));
            var shut = host.Capture();
            float change = 0f;
            for (int py = (int)region.Y; py < region.YMax; py++)
            {
                for (int px = (int)region.X; px < region.XMax; px++) change += MathF.Abs(Pixels.Luma(Pixels.At(open!, px, py)) - Pixels.Luma(Pixels.At(shut, px, py)));
            }
            Assert.True(change > 3f, $"the open mouth should look different from the shut one around {mouth}; the pixels changed by {change}");
        });
    }

    [Fact]
    public void BackEndsTheSessionAndShowsTheLobbyFromWhichTheConversationStartsAgain()
    {
        InTalkScene((world, host) =>
        {
            LogInAndChoose(world, host);
            FramesUntil(host, () => _service.Record.Sessions.Count == 1, "the service to see the session");
            var session = _service.Record.Sessions[0];

            var back = EngineObject.FindObjectsOfType<Button>().Single(b => b.GetComponentInChildren<Text>()?.Text == "Back");
            Click(world, host, back.RectTransform.ScreenRect.Center);
            FramesUntil(host, () => !session.IsOpen, "the session to end once the controller is gone");
            Assert.Null(VelmoraController.Instance);
            var lobby = EngineObject.FindObjectOfType<RuntimeCanvas>()!;
            Assert.True(lobby.GameObject.ActiveInHierarchy, "the lobby should be shown");
            Assert.True(EngineObject.FindObjectOfType<CharacterChooserPanel>()!.GameObject.ActiveInHierarchy, "back should show the chooser");
            Assert.False(EngineObject.FindObjectOfType<VelmoraPlayer>(true)!.GameObject.ActiveSelf, "the player should be switched off");

            LogInAndChoose(world, host, sceneOpen: true);
            FramesUntil(host, () => _service.Record.Sessions.Count == 2, "a new conversation from the chooser");
            // The conversation's screens listen to the new controller.
            var chat = EngineObject.FindObjectOfType<VelmoraPlayer>()!;
            Assert.True(chat.m_GlobalChatCanvas!.ActiveSelf);
            Assert.False(chat.m_CameraController!.Enabled, "the free camera must be off while the chat shows");
            // The first session's scene load must not have taken the chosen character's avatar away.
            var guide = VelmoraController.Instance!.Characters.Single();
            Assert.True(guide.CurrentAvatar != null && guide.CurrentAvatar.ActiveInHierarchy, "the character chosen again should show an avatar");

            // Typing into the chat types; it does not fly the camera away from the character.
            var standing = chat.Transform.Position;
            var field = chat.m_InputField!;
            Click(world, host, field.RectTransform.ScreenRect.Center);
            Assert.True(field.IsFocused, "a click on the chat's field should focus it");
            XdoTool("type --delay 30 \"wasd qe\"");
            FramesUntil(host, () => field.Text == "wasd qe", "the typed line in the chat's field");
            Assert.Equal(standing, chat.Transform.Position);
            XdoTool("key Return");
            FramesUntil(host, () => Bubbles(chat).Length >= 2, "the reply to the line typed after going back");
            Assert.Equal("wasd qe", Bubbles(chat)[0].Text);
            Assert.Equal(SpeechReply.Sentence, Bubbles(chat)[1].Text);
        });
    }

    [Fact]
    public void WithTheMicrophoneOpenTheChosenCharacterLeavesFramesComingAndMemoryFlat()
    {
        // The null device records far faster than real time, and the game runs at its own pace.
        InTalkScene((world, host) =>
        {
            LogInAndChoose(world, host);
            Assert.True(Platform.Audio.Microphone.IsRecording(null), "the scene's microphone should record from the null device");
            Frames(host, 30);
            using var process = Process.GetCurrentProcess();
            long before = SettledPrivateMemory(process);
            int start = world.Time.FrameCount;

            // About eight seconds at 60 frames a second: a pump that kept what the device floods in grew
            // by 15 to 45 MB a second, while the managed heap's own swings stay well under the bound.
            Frames(host, 480);

            long grown = SettledPrivateMemory(process) - before;
            Assert.Equal(start + 480, world.Time.FrameCount);
            Assert.Equal(ControllerStates.Connected, VelmoraController.State);
            Assert.True(Platform.Audio.Microphone.IsRecording(null), "the microphone should still record");
            Assert.True(grown < 64L * 1024 * 1024, $"memory should stay flat while the microphone floods; it grew by {grown / (1024 * 1024)} MB in 480 frames");
        }, WithDevices with { TargetFps = 60 });
    }

    /// <summary>The process's private memory once the managed heap has let go of its garbage.</summary>
    private static long SettledPrivateMemory(Process process)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        process.Refresh();
        return process.PrivateMemorySize64;
    }
}
