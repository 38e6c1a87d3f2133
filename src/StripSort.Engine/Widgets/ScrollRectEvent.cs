using System.Numerics;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>The value-changed handlers of a scroll view; each gets the normalised position (x, y), y = 1 at the top.</summary>
/// <remarks>A handler that throws is logged with its stack and the others still run.</remarks>
[Serializable]
public sealed class ScrollRectEvent
{
    private readonly List<Action<Vector2>> handlers = new();
    private Action<Vector2>[] running = Array.Empty<Action<Vector2>>();
    private bool invoking;

    /// <summary>The scroll view whose log receives handler failures.</summary>
    internal Component? owner;

    public IReadOnlyList<Action<Vector2>> listeners => handlers;

    public int listenerCount => handlers.Count;

    public void AddListener(Action<Vector2> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(handler);
    }

    public void RemoveListener(Action<Vector2> handler) => handlers.RemoveAll(h => h == handler);

    public void RemoveAllListeners() => handlers.Clear();

    public void Invoke(Vector2 position)
    {
        int n = handlers.Count;
        if (n == 0) return;
        var batch = invoking || running.Length < n ? new Action<Vector2>[Math.Max(n, running.Length)] : running;
        if (!invoking) running = batch;
        handlers.CopyTo(batch);
        bool outer = !invoking;
        invoking = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var h = batch[i];
                batch[i] = null!;
                try { h(position); }
                catch (Exception e) when (owner is { isDestroyed: false })
                {
                    owner.runtime.log.Exception(e, $"value-changed handler of {owner.node.path}");
                }
            }
        }
        finally
        {
            if (outer) invoking = false;
        }
    }
}
