using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Desktop.Diagnostics;

/// <summary>Interface widgets: their screen rectangle, a label's text, and whether a button can be pressed now.</summary>
public sealed class WidgetDumpContributor : ISceneDumpContributor
{
    public void Describe(Node node, Runtime runtime, SceneDumpEntry entry)
    {
        var rect = node.GetComponent<RectTransform>();
        if (rect == null) return;
        entry.screenRect ??= rect.GetScreenRect();
        var label = node.GetComponent<Text>() ?? node.Find("Label")?.GetComponent<Text>();
        if (entry.text == null && label != null && label.text.Length > 0) entry.text = label.text;
        var button = node.GetComponent<Button>();
        if (entry.pressable == null && button != null) entry.pressable = button.interactable && node.activeInHierarchy && Reachable(node);
    }

    /// <summary>False when a panel above the button has zero opacity or stops the pointer.</summary>
    private static bool Reachable(Node node)
    {
        for (var n = node; n != null; n = n.parent)
        {
            var group = n.GetComponent<CanvasGroup>();
            if (group != null && (group.alpha <= 0 || !group.interactable || !group.blocksRaycasts)) return false;
        }
        return true;
    }
}
