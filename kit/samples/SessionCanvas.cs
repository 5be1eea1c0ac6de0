using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Threading.Tasks;
using Platform;
using Platform.UI;
using Platform.Web;
using Velmora.Runtime;
using Velmora.Util;

namespace Velmora.Sample
{
    /// <summary>
    /// Connection controls (connect or disconnect, microphone, mute) and a light that shows the state
    /// and, while connected, the mean of the last ten pings of the runtime server.
    /// </summary>
    public class SessionCanvas : DemoCanvas
    {
        /// <summary>What a ping that fails or does not come back in time counts as.</summary>
        public const int k_FailedPingMs = 1000;

        private const int k_LagSamples = 10;

        /// <summary>Colour of the light by value (0..1).</summary>
        public Gradient m_ColorGraph = new Gradient().Add(0f, Color.Green).Add(0.5f, Color.Yellow).Add(1f, Color.Red);

        public Image? m_Indicator;

        /// <summary>On: connect; off: disconnect.</summary>
        public Toggle? m_PlayPause;

        /// <summary>On: microphone off.</summary>
        public Toggle? m_SwitchMic;

        /// <summary>On: the current character's speech muted.</summary>
        public Toggle? m_Mute;

        /// <summary>Seconds between pings, and the longest wait for one.</summary>
        public float m_PingDuration = 1f;

        /// <summary>The address pinged; the runtime server's first address when left empty.</summary>
        public string ipv4 = "";

        protected float m_CurrentDuration;
        protected bool m_IsConnecting;
        protected bool m_HasInit;
        protected Queue<float> m_LagQueue = new Queue<float>(12);

        private Routine? m_Pinging;
        private Task? m_Lookup;

        public IReadOnlyCollection<float> LagQueue => m_LagQueue;

        public bool IsConnecting => m_IsConnecting;

        protected override void Awake()
        {
            if (string.IsNullOrEmpty(ipv4)) m_Lookup = ResolveRuntimeServer();
            _SwitchToggles(true, true);
        }

        // Looked up in the background: a slow name server must not hold the frame.
        private async Task ResolveRuntimeServer()
        {
            var host = VelmoraAI.Game?.currentServer?.runtime;
            if (string.IsNullOrEmpty(host)) return;
            var addresses = await Network.ResolveAsync(host);
            if (addresses.Length > 0 && string.IsNullOrEmpty(ipv4)) ipv4 = addresses[0].ToString();
        }

        protected override void Start()
        {
            base.Start();
            m_Pinging = StartRoutine(Pinging());
        }

        protected override void OnEnable()
        {
            base.OnEnable();
            if (m_Pinging != null && !m_Pinging.IsRunning) m_Pinging = StartRoutine(Pinging());
        }

        /// <summary>Interactable controls: the play toggle when <paramref name="isOn"/>; mute and microphone also unless <paramref name="playBtnOnly"/>.</summary>
        public void _SwitchToggles(bool isOn, bool playBtnOnly)
        {
            if (m_PlayPause != null) m_PlayPause.Interactable = isOn;
            if (m_Mute != null) m_Mute.Interactable = isOn && !playBtnOnly;
            if (m_SwitchMic != null) m_SwitchMic.Interactable = isOn && !playBtnOnly;
        }

        protected override void OnStatusChanged(ControllerStates incomingStatus)
        {
            base.OnStatusChanged(incomingStatus);
            switch (incomingStatus)
            {
                case ControllerStates.Idle:
                case ControllerStates.LostConnect:
                    if (m_Indicator != null) m_Indicator.Color = new Color(1f, 1f, 1f, 1f);
                    m_IsConnecting = false;
                    _SwitchToggles(true, true);
                    break;
                case ControllerStates.Initializing:
                    if (m_Indicator != null) m_Indicator.Color = m_ColorGraph.Evaluate(0.5f);
                    m_IsConnecting = true;
                    break;
                case ControllerStates.InitFailed:
                case ControllerStates.Error:
                    if (m_Indicator != null) m_Indicator.Color = m_ColorGraph.Evaluate(1f);
                    m_IsConnecting = false;
                    break;
                case ControllerStates.Initialized:
                    m_HasInit = true;
                    break;
                case ControllerStates.Connecting:
                    _SwitchToggles(false, false);
                    break;
                case ControllerStates.Connected:
                    _SwitchToggles(true, false);
                    break;
            }
        }

        /// <summary>
        /// The play toggle: on connects (again), off disconnects. Switched off while the scene was still
        /// loading, there is no scene to reconnect to, so switching it on starts over.
        /// </summary>
        public async void PlayPause()
        {
            var controller = VelmoraController.Instance;
            if (controller == null || m_PlayPause == null) return;
            if (m_PlayPause.IsOn)
            {
                if (m_HasInit && controller.IsSessionInitialized) controller.Reconnect();
                else controller.Init();
            }
            else
            {
                await controller.Disconnect();
            }
        }

        /// <summary>On: the microphone off. Off again: the microphone on, unless a push-to-talk control decides when.</summary>
        public void MicrophoneControl()
        {
            if (m_SwitchMic == null) return;
            if (m_SwitchMic.IsOn) VelmoraController.IsCapturing = false;
            else if (!VelmoraController.IsPushToTalk) VelmoraController.IsCapturing = true;
        }

        public void SwitchVolume()
        {
            var audio = VelmoraController.Instance?.CurrentCharacter?.Audio;
            if (audio != null && m_Mute != null) audio.IsMute = m_Mute.IsOn;
        }

        private IEnumerator Pinging()
        {
            while (IsActiveAndEnabled)
            {
                // The first ping waits for the server's address rather than counting a miss.
                if (m_Lookup is { IsCompleted: false }) yield return m_Lookup;
                if (m_IsConnecting)
                {
                    var ping = Network.Ping(ipv4, (int)(m_PingDuration * 1000f));
                    while (!ping.IsDone && m_CurrentDuration < m_PingDuration)
                    {
                        m_CurrentDuration += Time.FixedDeltaTime;
                        yield return new WaitForFixedUpdate();
                    }
                    m_CurrentDuration = 0f;
                    _UpdatePing(PingTime(ping));
                }
                yield return new WaitForSeconds(m_PingDuration);
            }
        }

        /// <summary>The reply time of a ping; one that failed or has not come back counts as <see cref="k_FailedPingMs"/>.</summary>
        public static int PingTime(PingOperation ping) => ping.IsDone && ping.Error == null && ping.TimeMs >= 0 ? ping.TimeMs : k_FailedPingMs;

        /// <summary>Adds a ping time (ms): the light and the text show the mean of the last ten.</summary>
        public void _UpdatePing(float nPingTime)
        {
            m_LagQueue.Enqueue(nPingTime);
            while (m_LagQueue.Count > k_LagSamples) m_LagQueue.Dequeue();
            float sum = 0f;
            foreach (var lag in m_LagQueue) sum += lag;
            float average = sum / m_LagQueue.Count;
            if (m_Indicator != null) m_Indicator.Color = m_ColorGraph.Evaluate(average * 0.002f);
            SetContent(string.Format(CultureInfo.InvariantCulture, "Ping: {0}ms", average));
        }
    }
}
