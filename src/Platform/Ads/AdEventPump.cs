namespace Eggbloom.Platform;

/// <summary>
/// Delivers ad events one at a time, in the order posted, on a thread-pool thread: outside the
/// frame loop, as a device's ad SDK does. A handler that throws is reported, not rethrown.
/// </summary>
internal sealed class AdEventPump(Action<Exception> onFault)
{
    private readonly object _gate = new();
    private readonly Queue<Action> _queue = new();
    private bool _draining;

    public void Post(Action deliver)
    {
        lock (_gate)
        {
            _queue.Enqueue(deliver);
            if (_draining)
            {
                return;
            }

            _draining = true;
        }

        ThreadPool.UnsafeQueueUserWorkItem(static pump => pump.Drain(), this, preferLocal: false);
    }

    /// <summary>Blocks until every posted event has been delivered; false if that took longer than <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        lock (_gate)
        {
#pragma warning disable RS0030 // the bound of a blocking wait for the ad thread, never game time
            var until = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
            while (_draining)
            {
                var left = until - Environment.TickCount64;
#pragma warning restore RS0030
                if (left <= 0 || !Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left)))
                {
                    return !_draining;
                }
            }

            return true;
        }
    }

    private void Drain()
    {
        while (true)
        {
            Action next;
            lock (_gate)
            {
                if (_queue.Count == 0)
                {
                    _draining = false;
                    Monitor.PulseAll(_gate);
                    return;
                }

                next = _queue.Dequeue();
            }

            try
            {
                next();
            }
#pragma warning disable CA1031 // a faulty handler must not take the delivery thread down
            catch (Exception e)
#pragma warning restore CA1031
            {
                onFault(e);
            }
        }
    }
}
