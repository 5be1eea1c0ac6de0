using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Fakes;
using Platform;
using Velmora.Util;

namespace Velmora.Studio.Tests
{
    /// <summary>
    /// The studio data handler in a kit world whose settings point at a loopback character service;
    /// every status it raises is kept in order.
    /// </summary>
    public sealed class StudioRig : IDisposable
    {
        public const string IdToken = "id-token-7f3a";
        public const string RefreshToken = "refresh-token-91c2";
        public const string StudioToken = "studio-token-c44e";

        public StudioRig(string? extraSettings = null)
        {
            Service = LoopbackCharacterService.StartAsync().GetAwaiter().GetResult();
            Service.Studio.SignInTokens[IdToken] = StudioToken;
            Kit = new KitWorld(KitWorld.LoopbackSettings(Service.Port, Service.RootCertificateFile,
                "\"m_EnableSharedCharacters\": false" + (extraSettings == null ? "" : ", " + extraSettings)));
            Handler = new GameObject("Studio").AddComponent<RuntimeVelmoraStudio>();
            Handler.StatusEvent.AddListener((status, text) => Events.Add((status, text)));
            Kit.Step();
        }

        public LoopbackCharacterService Service { get; }

        public StudioScript Studio => Service.Studio;

        public KitWorld Kit { get; }

        public RuntimeVelmoraStudio Handler { get; }

        public List<(StudioStatus Status, string Text)> Events { get; } = new List<(StudioStatus, string)>();

        public VelmoraUserSettings User => VelmoraAI.User!;

        /// <summary>The methods the studio saw, with the parent where the request has one.</summary>
        public string[] Calls => Service.Record.StudioCalls.Select(c => c.Method + Parent(c)).ToArray();

        private static string Parent(StudioCall call)
        {
            var field = call.Request.Descriptor.FindFieldByName("parent");
            return field == null ? "" : " " + field.Accessor.GetValue(call.Request);
        }

        /// <summary>Steps the world until the task ends (its continuations run on the main thread).</summary>
        public void Wait(Task task, string what) => Kit.StepUntil(() => task.IsCompleted, what);

        public void WaitForStatus(StudioStatus status) => Kit.StepUntil(() => Events.Any(e => e.Status == status), "the status " + status);

        /// <summary>Logs in and waits for the whole fetch to end with <see cref="StudioStatus.ListWorkspaceCompleted"/>.</summary>
        public void LogInAndFetch()
        {
            Wait(Handler.Init(IdToken), "the token exchange");
            Wait(Handler.ListWorkspace(), "the workspace listing");
            WaitForStatus(StudioStatus.ListWorkspaceCompleted);
        }

        /// <summary>Every log line so far.</summary>
        public string[] LogLines
        {
            get
            {
                lock (Kit.Lines) return Kit.Lines.Select(l => l.Text).ToArray();
            }
        }

        public void Dispose()
        {
            Kit.Dispose();
            Service.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }
}
