using System.Collections.Concurrent;

namespace Stonewalk.Engine;

/// <summary>
/// The one way a result computed off the main thread reaches game code: posted actions run at the
/// start of the next frame, on the main thread, in posting order.
/// </summary>
public sealed class Dispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Pending => _queue.Count;

    public void Post(Action action) => _queue.Enqueue(action);

    internal void Drain()
    {
        // Only what was queued before the drain began runs this frame; later posts wait a frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out Action? a); i++)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error($"Dispatched action failed: {e}");
            }
        }
    }
}
