using StripSort.Board;
using StripSort.Engine.Input;
using StripSort.Engine.Scene;
using StripSort.Testing;

namespace StripSort.Tests.Board.Scene.Support;

/// <summary>What a player does on the board with the keys: one key a frame, each followed by a frame without one.</summary>
public static class KeySteps
{
    public static BoardKeys Keys(this GameHarness game) => BoardKeys.Instance ?? throw new InvalidOperationException("no BoardKeys");

    /// <summary>Presses the key for one frame and lets one more frame pass.</summary>
    public static void Press(this GameHarness game, Key key)
    {
        game.headless.PressKey(key);
        game.Frame();
        game.Frame();
    }

    /// <summary>Moves the choice with the arrows until it stands on the piece's entry; fails naming the piece if it cannot.</summary>
    public static void ChooseByKeys(this GameHarness game, Node piece)
    {
        var gc = game.controller;
        var keys = game.Keys();
        var entry = PlayerSteps.EntryOf(piece);
        for (int guard = 0; keys.chosenEntry != entry; guard++)
        {
            var chosen = keys.chosenEntry ?? throw new InvalidOperationException("nothing is chosen on the board");
            if (guard > 40) throw new InvalidOperationException($"the arrows never reached {piece.path}; chosen {chosen.path}");
            int from = gc.GetSetIndex(chosen), to = gc.GetSetIndex(entry);
            var list = gc._SetStickiedPieces[from]._List;
            game.Press(from != to ? BoardKeys.KeyAcross(gc, from, to) : BoardKeys.KeyAlong(gc, from, list.IndexOf(entry) < list.IndexOf(chosen)));
        }
    }

    /// <summary>Chooses the piece's entry, picks it up, takes it to entry index <paramref name="toEntry"/> slot by slot and puts it down.</summary>
    public static void KeyMove(this GameHarness game, Node piece, int toEntry)
    {
        var gc = game.controller;
        game.ChooseByKeys(piece);
        var entry = PlayerSteps.EntryOf(piece);
        int set = gc.GetSetIndex(entry);
        int from = gc._SetStickiedPieces[set]._List.IndexOf(entry);
        game.Press(Key.Enter);
        if (!BoardKeys.holding) throw new InvalidOperationException($"Enter did not pick up {entry.path}");
        var step = BoardKeys.KeyAlong(gc, set, toEntry < from);
        for (int i = 0; i < Math.Abs(toEntry - from) && BoardKeys.holding; i++) game.Press(step);
        if (BoardKeys.holding) game.Press(Key.Enter);
    }
}
