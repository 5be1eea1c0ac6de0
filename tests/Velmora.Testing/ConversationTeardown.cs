using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;
using Platform;
using Velmora.Runtime;

namespace Velmora.Testing
{
    /// <summary>
    /// Ends the conversations of the current world the way a scene change would, before a test lets
    /// the world go. A call still running then would resume on a main thread that never pumps again,
    /// and its failure would surface as an unobserved task exception in some later test.
    /// </summary>
    public static class ConversationTeardown
    {
        /// <summary>Destroys every controller and runs <paramref name="step"/> (one frame) until their clients are quiet.</summary>
        public static void EndAll(Action step, double seconds = 20)
        {
            var clients = new List<VelmoraClient>();
            foreach (var controller in EngineObject.FindObjectsOfType<VelmoraController>(true))
            {
                if (controller.Client != null) clients.Add(controller.Client);
                EngineObject.Destroy(controller.GameObject);
            }
            if (clients.Count == 0) return;
            step();
            // A controller that was never enabled started nothing, and its client is not destroyed.
            var limit = Stopwatch.StartNew();
            while (!clients.TrueForAll(c => !c.IsDestroyed || c.ShutDown.IsCompleted))
            {
                if (limit.Elapsed.TotalSeconds > seconds) throw new TimeoutException("The conversation did not end within " + seconds + " s.");
                Thread.Sleep(3);
                step();
            }
            // The continuations of the calls that the shutdown ended.
            step();
        }
    }
}
