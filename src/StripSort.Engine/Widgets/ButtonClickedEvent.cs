using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>The press handlers of a button, run in the order they were added.</summary>
/// <remarks>
/// Copied with its button: handlers bound to components inside the copied subtree are rebound to the copies.
/// A handler that throws is logged with its stack and the others still run; an event not owned by a button
/// lets the exception through to its caller.
/// </remarks>
[Serializable]
public sealed class ButtonClickedEvent
{
    private readonly List<Action> handlers = new();
    private Action[] running = Array.Empty<Action>();
    private bool invoking;

    /// <summary>The button whose log receives handler failures.</summary>
    internal Component? owner;

    public IReadOnlyList<Action> listeners => handlers;

    public int listenerCount => handlers.Count;

    public void AddListener(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(handler);
    }

    /// <summary>Removes every registration of <paramref name="handler"/>.</summary>
    public void RemoveListener(Action handler) => handlers.RemoveAll(h => h == handler);

    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Runs the handlers registered when the call starts; changes made by a handler take effect next time.</summary>
    public void Invoke()
    {
        int n = handlers.Count;
        if (n == 0) return;
        // A handler that invokes this event again gets its own copy; otherwise the copy is reused.
        var batch = invoking || running.Length < n ? new Action[Math.Max(n, running.Length)] : running;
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
                try { h(); }
                catch (Exception e) when (owner is { isDestroyed: false })
                {
                    owner.runtime.log.Exception(e, $"click handler of {owner.node.path}");
                }
            }
        }
        finally
        {
            if (outer) invoking = false;
        }
    }
}
