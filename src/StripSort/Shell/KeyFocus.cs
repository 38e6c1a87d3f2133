using StripSort.Engine.Input;
using StripSort.Engine.Scene;

namespace StripSort.Shell;

/// <summary>Where the focus keys go: to the focus region of the screen (the board) while no panel is over it.</summary>
/// <remarks>The key router calls <see cref="Route"/> first in its frame, so a region sees Esc (to put back a
/// picked-up strip) before the router would pause the level.</remarks>
public sealed class KeyFocus : Component
{
    private readonly List<IFocusRegion> found = new();

    /// <summary>The region holding the focus, or null.</summary>
    public IFocusRegion? region { get; private set; }

    public void Route(EscapeKeyRouter router)
    {
        var next = router.TopOpenPanel() == null ? FindRegion() : null;
        if (next != region)
        {
            region?.FocusChanged(false);
            region = next;
            region?.FocusChanged(true);
        }
        if (region == null) return;
        for (var a = NavAction.Up; a <= NavAction.PreviousGroup; a++)
            if (Input.NavPressed(a) && region.Handle(a)) Input.ConsumeNav(a);
    }

    private IFocusRegion? FindRegion()
    {
        found.Clear();
        node.scene.FindComponents(found);
        IFocusRegion? pick = null;
        foreach (var r in found)
            if (r.canHoldFocus)
            {
                pick = r;
                break;
            }
        found.Clear();
        return pick;
    }
}
