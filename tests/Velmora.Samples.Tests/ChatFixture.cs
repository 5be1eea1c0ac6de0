/*
 * Builds the scene shared by the chat and canvas tests and offers short calls to play both sides
 * of a conversation. The constructor starts the service, scripts its account and scene, and only
 * then loads Build, which reads the service's port and certificate. After that the scene stands
 * but no session is open; tests that need one call Connect first. Say goes through the player's
 * real send path, while AnnSays hands packets straight to the character, so her lines do not
 * depend on the network.
 */
using System.Numerics;
using Fakes;
using Platform;
using Platform.UI;
using Velmora.Packets;
using Velmora.Runtime;
using Velmora.Sample;
using Velmora.Sample.UI;
using Velmora.Util;

namespace Velmora.Samples.Tests
{
    /// <summary>
    /// A conversation scene: a controller, the character Ann bound to her agent, and the player with
    /// its chat canvas (input field, scrolled log, bubble templates) and free camera. The controller's
    /// server is a loopback service that answers nothing; <see cref="Connect"/> opens the session.
    /// </summary>
    public sealed class ChatFixture
    {
        /// <summary>
        /// This id links three places: the agent in the scripted scene, the character's data and
        /// the routing of packets. If they differ, lines no longer reach Ann.
        /// </summary>
        public const string AnnAgent = "agent-ann";
        public const string AnnBrain = "workspaces/w/characters/ann";
        private const string ApiKey = "key-1";
        private const string ApiSecret = "secret-1";

        public ChatFixture(SampleWorld w)
        {
            World = w;
            // A constructor cannot await, so it blocks until the service is up; GetResult rethrows
            // a start failure as it is, without an AggregateException. The fixture has no disposal
            // of its own and hands the service to the world.
            Service = w.Own(LoopbackCharacterService.StartAsync().GetAwaiter().GetResult());
            // Account and scene must match what Build puts into the settings and Ann's data; the
            // shared constants keep the two sides equal.
            Service.Script.Accounts[ApiKey] = ApiSecret;
            Service.Script.Scenes[AnnBrain] = new[] { ServiceScript.Agent(AnnAgent, AnnBrain, "Ann") };
            // With an empty answer to each packet, a bubble of Ann's can come only from a test's
            // own call, which keeps bubble counts exact.
            Service.Script.Responder = _ => System.Array.Empty<Velmora.Grpc.VelmoraPacket>();
            w.Load(Build);
        }

        public SampleWorld World { get; }

        public LoopbackCharacterService Service { get; }
        public VelmoraController Controller { get; private set; } = null!;
        public VelmoraCharacter Ann { get; private set; } = null!;
        public VelmoraPlayer Player { get; private set; } = null!;
        public GameObject ChatCanvas { get; private set; } = null!;
        public InputField Field { get; private set; } = null!;
        public RectTransform Content { get; private set; } = null!;
        public VelmoraCameraController Camera { get; private set; } = null!;

        private void Build()
        {
            var game = VelmoraAI.Game!;
            // The port is known only once the service has started, so this line relies on the
            // constructor's order.
            game.currentServer = new VelmoraServerConfig { name = "Loopback", studio = "localhost", runtime = "localhost", port = Service.Port, rootCertificate = Service.RootCertificateFile };
            game.currentKey = new VelmoraKeySecret { key = ApiKey, secret = ApiSecret };
            var root = new GameObject("Velmora");
            Controller = root.AddComponent<VelmoraController>();
            Ann = new GameObject("Ann", root.Transform).AddComponent<VelmoraCharacter>();
            // The character id is filled in here and not left for the session to supply, so
            // packets can be routed to Ann even in tests that never connect.
            Ann.m_Data = new VelmoraCharacterData { brain = AnnBrain, characterName = "Ann", characterID = AnnAgent };

            var playerObject = new GameObject("Player");
            Player = playerObject.AddComponent<VelmoraPlayer>();
            Camera = playerObject.AddComponent<VelmoraCameraController>();
            Controller.m_VelmoraPlayer = playerObject;

            var canvasObject = new GameObject("Chat Canvas");
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.ScaleFactor = 1f;
            ChatCanvas = canvasObject;
            var fieldRect = UIElement.Create("Input", canvas.RectTransform);
            fieldRect.SizeDelta = new Vector2(400f, 40f);
            fieldRect.GameObject.AddComponent<Image>();
            Field = fieldRect.GameObject.AddComponent<InputField>();
            var view = UIElement.Create("Log", canvas.RectTransform);
            view.SizeDelta = new Vector2(300f, 400f);
            view.GameObject.AddComponent<Image>();
            var scroll = view.GameObject.AddComponent<ScrollRect>();
            Content = UIElement.Create("Content", view);
            // Both anchors lie on the view's top edge and span its width, so with a SizeDelta of 0
            // the content is as wide as the view. The pivot at the top makes the log grow
            // downwards as bubbles are added.
            Content.AnchorMin = new Vector2(0f, 1f);
            Content.AnchorMax = new Vector2(1f, 1f);
            Content.Pivot = new Vector2(0.5f, 1f);
            Content.SizeDelta = new Vector2(0f, 0f);
            Content.GameObject.AddComponent<VerticalLayout>().Spacing = 20f;
            scroll.Content = Content;

            Player.m_CameraController = Camera;
            Player.m_GlobalChatCanvas = canvasObject;
            Player.m_ContentRT = Content;
            Player.m_InputField = Field;
            Player.m_BubbleLeft = Bubble("Bubble Left");
            Player.m_BubbleRight = Bubble("Bubble Right");
            // The scene starts in chat mode: canvas shown, camera off. The BackQuote test counts
            // on this starting state.
            Camera.Enabled = false;
        }

        /// <summary>A bubble template: a name row above a text that wraps and grows, the bubble as tall as both.</summary>
        public static ChatBubble Bubble(string name)
        {
            // Public because a world panel needs templates of its own. The players and panels show
            // clones, so names in the log end in "(Clone)".
            var template = GameObject.CreateTemplate(name);
            var rect = UIElement.EnsureRect(template);
            rect.SizeDelta = new Vector2(0f, 10f);
            var layout = template.AddComponent<VerticalLayout>();
            // Height travels upwards: the text grows with its wrapped lines, this layout fits the
            // bubble to header and text, and the log's layout then places the bubbles by their
            // heights.
            layout.FitHeight = true;
            var bubble = template.AddComponent<ChatBubble>();
            var header = UIElement.Create("Header", rect);
            header.SizeDelta = new Vector2(0f, 20f);
            bubble.m_CharacterName = header.GameObject.AddComponent<StyledText>();
            bubble.m_Icon = UIElement.Create("Icon", header).GameObject.AddComponent<RawImage>();
            var text = UIElement.Create("Text", rect);
            bubble.m_TextField = text.GameObject.AddComponent<StyledText>();
            bubble.m_TextField.AutoHeight = true;
            return bubble;
        }

        /// <summary>The state Connected, with a running session behind it (opened on the first call).</summary>
        public void Connect()
        {
            // Without this check a repeated call would start the controller again. Waiting for
            // both conditions matters, because tests go on to send at once.
            if (!Controller.CanSend)
            {
                Controller.Init();
                World.StepUntil(() => Controller.CanSend && VelmoraController.State == ControllerStates.Connected, "the session with the loopback service");
            }
            // Tests set the state by hand to play a lost connection. If the controller can still
            // send, this assignment is the only step that runs, and it announces Connected again.
            VelmoraController.State = ControllerStates.Connected;
        }

        /// <summary>The player types a line and sends it.</summary>
        public void Say(string line)
        {
            Field.Text = line;
            // SendText clears the field only when the line is accepted; otherwise the text stays,
            // so tests of refusal call SendText directly and read the field.
            Player.SendText();
            World.Step();
        }

        /// <summary>A line of Ann's arrives and (when <paramref name="heard"/>) its speech starts, which shows it.</summary>
        public PacketId AnnSays(string line, PacketId? utterance = null, bool heard = true)
        {
            var text = new TextEvent { Text = line, Routing = Routing.FromAgentToPlayer(AnnAgent), Final = true };
            // Passing an id with the UtteranceId of an earlier line makes this text a newer
            // version of that line. Without one the event keeps the id it was created with.
            if (utterance != null) text.PacketId = utterance;
            Ann.OnPacketEvents(text);
            // The text has to be known to the character before its speech starts. With heard false
            // the line stays hidden until the caller passes the returned id to
            // OnAudioPlayingStart.
            if (heard) Ann.OnAudioPlayingStart(text.PacketId!);
            World.Step();
            return text.PacketId!;
        }
    }
}
