/*
 * Lets Button.Click run handlers that take no arguments: Invoke starts the inherited Run, and
 * Deliver calls one handler.
 */
namespace StripSort.Engine.Widgets;

/// <summary>The press handlers of a button.</summary>
[Serializable]
public sealed class ButtonClickedEvent : WidgetEvent<Action>
{
    protected override string handlerKind => "click handler";

    public void Invoke() => Run();

    protected override void Deliver(Action handler) => handler();
}
