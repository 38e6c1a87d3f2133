using StripSort.Board;
using StripSort.Engine.Input;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;

namespace StripSort.Pictures;

/// <summary>The peek of a picture level: while the Peek button or the Space key is held, the solved picture shows
/// over the board; let go, the board is back as it was. Nothing on the board moves, so no move is counted.</summary>
public sealed class PicturePeek : Component, IKeyHolder
{
    /// <summary>The key held for a peek (also in the options, for the whole picture).</summary>
    public const Key PeekKey = Key.Space;

    public GameController? _Controller;

    /// <summary>The button held for a peek; shown in picture levels only.</summary>
    public Button? _Button;

    public bool peeking { get; private set; }

    /// <inheritdoc/>
    public bool Holds(Key key, ShellPanel? top) => key == PeekKey && top == null && isActiveAndEnabled && _Controller is { _IsPictureLevel: true };

    protected override void Update()
    {
        var gc = _Controller;
        bool want = gc is { _IsPictureLevel: true, _GameCompleted: false } && node.activeInHierarchy
            && (_Button is { isPressed: true } || Input.KeyHeld(PeekKey));
        if (want == peeking) return;
        // Solved while held (a drop with the key down): the finish owns the picture from here.
        if (!want && gc is { _GameCompleted: true })
        {
            peeking = false;
            return;
        }
        peeking = want;
        gc?.ShowSolvedPicture(want);
    }
}
