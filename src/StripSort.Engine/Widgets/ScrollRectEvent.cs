using System.Numerics;

namespace StripSort.Engine.Widgets;

/// <summary>The value-changed handlers of a scroll view; each gets the normalised position (x, y), y = 1 at the top.</summary>
[Serializable]
public sealed class ScrollRectEvent : WidgetEvent<Action<Vector2>>
{
    private Vector2 position;

    protected override string handlerKind => "value-changed handler";

    public void Invoke(Vector2 normalisedPosition)
    {
        // A handler may move the view again; the outer call goes on with its own position.
        var outer = position;
        position = normalisedPosition;
        try { Run(); }
        finally { position = outer; }
    }

    protected override void Deliver(Action<Vector2> handler) => handler(position);
}
