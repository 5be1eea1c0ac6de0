using System.Threading;
using System.Threading.Tasks;

namespace Fakes
{
    /// <summary>
    /// Holds the calls of one kind before they are answered: open by default; held, every call that
    /// arrives waits until the gate is opened again (or its caller gives up), as a slow or silent
    /// service would.
    /// </summary>
    public sealed class CallGate
    {
        private readonly object _lock = new object();
        private TaskCompletionSource _open = Opened();
        private int _arrived;

        /// <summary>How many calls have reached the gate.</summary>
        public int Arrived => Volatile.Read(ref _arrived);

        /// <summary>Calls from now on wait.</summary>
        public void Hold()
        {
            lock (_lock)
            {
                if (_open.Task.IsCompleted) _open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            }
        }

        /// <summary>The waiting calls go on, and later ones pass.</summary>
        public void Open()
        {
            lock (_lock) _open.TrySetResult();
        }

        internal Task PassAsync(CancellationToken cancel)
        {
            Interlocked.Increment(ref _arrived);
            Task open;
            lock (_lock) open = _open.Task;
            return open.WaitAsync(cancel);
        }

        private static TaskCompletionSource Opened()
        {
            var open = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            open.SetResult();
            return open;
        }
    }
}
