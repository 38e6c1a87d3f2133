using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>The handlers of a widget's event, run in the order they were added.</summary>
/// <remarks>
/// A call runs the handlers registered when it starts; changes made by a handler take effect next time. The
/// snapshot array is reused, so a call allocates nothing; a handler that calls the event again gets its own.
/// A handler that throws is logged with its stack and the others still run; an event with no live owner lets
/// the exception through to its caller. Copied with its widget: handlers bound to components inside the copied
/// subtree are rebound to the copies.
/// </remarks>
[Serializable]
public abstract class WidgetEvent<THandler> where THandler : Delegate
{
    // Not private: the scene copier reads the fields of the concrete event, inherited ones included.
    protected readonly List<THandler> handlers = new();
    protected THandler[] running = Array.Empty<THandler>();
    protected bool invoking;

    /// <summary>The widget whose log receives handler failures.</summary>
    internal Component? owner;

    public int listenerCount => handlers.Count;

    public void AddListener(THandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        handlers.Add(handler);
    }

    /// <summary>Removes every registration of <paramref name="handler"/>.</summary>
    public void RemoveListener(THandler handler) => handlers.RemoveAll(h => h.Equals(handler));

    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>What a handler is called in the log ("click handler").</summary>
    protected abstract string handlerKind { get; }

    /// <summary>Calls one handler with the arguments of the call under way.</summary>
    protected abstract void Deliver(THandler handler);

    protected void Run()
    {
        int n = handlers.Count;
        if (n == 0) return;
        var batch = invoking || running.Length < n ? new THandler[Math.Max(n, running.Length)] : running;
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
                try { Deliver(h); }
                catch (Exception e) when (owner is { isDestroyed: false })
                {
                    owner.runtime.log.Exception(e, $"{handlerKind} of {owner.node.path}");
                }
            }
        }
        finally
        {
            if (outer) invoking = false;
        }
    }
}
