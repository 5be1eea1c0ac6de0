using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using System.Runtime.InteropServices;
using System.Threading.Tasks;
using Velmora.Grpc;

namespace Fakes
{
    /// <summary>
    /// Runs the loopback character service by hand so the game can be tried offline. It prints its
    /// address and the CA file, and writes a user settings file (a throwaway key and secret, the
    /// address and the CA) for the game to read through VELMORA_SETTINGS.
    /// </summary>
    public static class Program
    {
        public static async Task<int> Main(string[] args)
        {
            int port = 0;
            bool speak = false;
            var agents = new List<LoadSceneResponse.Types.Agent>();
            for (int i = 0; i < args.Length; i++)
            {
                if (args[i] == "--port" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var p)) port = p;
                else if (args[i] == "--agent" && i + 1 < args.Length) agents.Add(AgentFromArgument(args[++i]));
                else if (args[i] == "--speak") speak = true;
                else
                {
                    Console.Error.WriteLine("usage: Fakes [--port N] [--agent brainName[=GivenName]]... [--speak]");
                    return 2;
                }
            }
            if (agents.Count == 0) agents.Add(AgentFromArgument("workspaces/demo/characters/guide=Guide"));

            await using var service = await LoopbackCharacterService.StartAsync(port);
            service.Script.DefaultAgents = agents;
            if (speak) service.Script.Responder = SpeechReply.Responder();
            var settingsFile = service.WriteUserSettings(Path.Combine(service.Ca.Folder, "velmora.json"));
            var loginText = ServeDemoStudio(service, agents);

            Console.WriteLine("Loopback character service on " + service.Address);
            Console.WriteLine("CA certificate to trust: " + service.RootCertificateFile);
            Console.WriteLine("User settings for the game: " + settingsFile);
            Console.WriteLine("Start the conversation with: VELMORA_SETTINGS=" + settingsFile + " dotnet run --project game/desktop/Game.Desktop.csproj -- talk");
            foreach (var agent in agents) Console.WriteLine("Scene agent: " + agent.BrainName + " (" + agent.GivenName + ")");
            Console.WriteLine("Studio login text for the character browser (a throwaway sign-in token of this run): " + loginText);
            Console.WriteLine(speak ? "Each line is answered with speech: \"" + SpeechReply.Sentence + "\"" : "Each line is answered with \"You said: …\"");
            Console.WriteLine("Press Ctrl+C to stop.");

            var stop = new TaskCompletionSource();
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                stop.TrySetResult();
            };
            // A plain kill stops it the same way, so the throwaway CA does not outlive it.
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal =>
            {
                signal.Cancel = true;
                stop.TrySetResult();
            });
            await stop.Task;
            return 0;
        }

        /// <summary>
        /// One studio workspace "demo" holding the agents as characters, one scene with all of them and
        /// the API key of the user settings; returns the login text ("sign-in token:refresh token").
        /// </summary>
        private static string ServeDemoStudio(LoopbackCharacterService service, List<LoadSceneResponse.Types.Agent> agents)
        {
            var signIn = "signin-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
            service.ServeDemoStudio(signIn, "studio-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(12)), agents, "talk");
            return signIn + ":refresh-" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        }

        private static LoadSceneResponse.Types.Agent AgentFromArgument(string argument)
        {
            var eq = argument.IndexOf('=');
            var brain = eq < 0 ? argument : argument.Substring(0, eq);
            var given = eq < 0 ? brain.Substring(brain.LastIndexOf('/') + 1) : argument.Substring(eq + 1);
            return ServiceScript.Agent("agent-" + given.ToLowerInvariant(), brain, given);
        }
    }
}
