using StripSort.Board;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;

namespace StripSort.Visuals;

/// <summary>The light rounded card the board stands on, drawn behind the pieces while a level is shown.</summary>
public sealed class BoardCard : DrawLayer
{
    /// <summary>Per internal level, the card in screen pixels (y up).</summary>
    public List<Rect> _Cards = new();

    public BoardCard() => drawOrder = -10;

    public override void BuildDrawList(DrawList list)
    {
        var levels = LevelManager.Instance;
        var gc = GameController.Instance;
        if (levels == null || gc?._PieceParent == null || !gc._PieceParent.activeInHierarchy) return;
        int i = levels._InternelLevel - 1;
        if (i < 0 || i >= _Cards.Count) return;
        var card = VirtualScreen.ToDraw(_Cards[i]);
        var shadow = new Rect(card.x + 6, card.y + 14, card.width, card.height);
        list.Rect(shadow, new Color(0.1f, 0.12f, 0.3f, 0.16f), 44);
        list.Rect(card, new Color(1, 1, 1, 0.94f), 40, new Color(0.93f, 0.94f, 1f, 0.94f));
    }
}
