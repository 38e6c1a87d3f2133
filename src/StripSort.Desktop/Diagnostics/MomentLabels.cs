using StripSort.Board;
using StripSort.Engine.Hosting;
using StripSort.Engine.Scene;

namespace StripSort.Desktop.Diagnostics;

/// <summary>Names what the game shows in a frame (the end panel, a drag, a join...), read from the scene.</summary>
/// <remarks>A frame can carry several names, joined by commas; "other" when none fits.</remarks>
internal sealed class MomentLabels
{
    // How long after its start a short moment (a join, a change of board) keeps its name, in game seconds.
    private const float JoinShown = 0.5f;
    private const float ChangeShown = 1.2f;

    private int joinedPieces = -1;
    private float joinUntil = -1;
    private float changeUntil = -1;
    private bool panelShownBefore;
    private bool menuShownBefore;
    private int boardBefore;
    private readonly List<string> names = new();

    public string Current { get; private set; } = "other";

    public void Observe(Runtime runtime)
    {
        names.Clear();
        float now = runtime.clock.time;
        var gc = GameController.Instance;
        var scene = runtime.scene;
        bool menu = Shows(scene.Find("Canvas/LevelSelection"));
        if (gc != null)
        {
            bool endPanel = Shows(gc._TransitionPanel);
            bool box = Shows(gc._MysteryBoxPanel);
            bool bonusEnd = Shows(gc._BonusCompletePanel);
            int board = LevelManager.Instance?._InternelLevel ?? 0;
            // Leaving an end panel or the menu, or a new board: the change of screen until the next board stands.
            if ((panelShownBefore && !endPanel && !box && !bonusEnd) || (menuShownBefore && !menu) || board != boardBefore)
                changeUntil = now + ChangeShown;
            panelShownBefore = endPanel || box || bonusEnd;
            menuShownBefore = menu;
            boardBefore = board;

            int joined = JoinedPieces(gc);
            if (joinedPieces >= 0 && joined > joinedPieces && !gc._GameCompleted) joinUntil = now + JoinShown;
            joinedPieces = joined;

            if (now <= changeUntil) names.Add("level-to-level");
            if (bonusEnd) names.Add("bonus-end");
            else if (box) names.Add("mystery-box");
            else if (endPanel) names.Add("end-panel");
            else if (gc._GameCompleted) names.Add(gc._IsBonusLevel ? "bonus-finish" : "finish");
            if (DragScript.Instance is { _IsOnPart: true }) names.Add("drag");
            if (now <= joinUntil) names.Add("join");
            if (Shows(scene.Find("Hint Hand"))) names.Add("hint");
        }
        if (menu) names.Add("menu");
        Current = names.Count == 0 ? "other" : string.Join(',', names);
    }

    private static bool Shows(Node? n) => n != null && !n.isDestroyed && n.activeInHierarchy;

    private static int JoinedPieces(GameController gc)
    {
        int n = 0;
        foreach (var set in gc._SetPieces)
            foreach (var piece in set._List)
                if (piece.parent?.name == GameController.BlockName) n++;
        return n;
    }
}
