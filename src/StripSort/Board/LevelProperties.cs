/*
 * Carries the settings that GameController.Initialize copies at level start; a level root without
 * this component makes it throw.
 */
using System.Numerics;
using StripSort.Engine.Scene;

namespace StripSort.Board;

/// <summary>The per-level settings carried by each level root.</summary>
public sealed class LevelProperties : Component
{
    public DragDirection _Direction = DragDirection.Vertical;
    public PieceCutType _CutType = PieceCutType.Straight;
    public FillDirection _FillDirection = FillDirection.FromBottom;
    public int _NumberOfSets = 1;
    public int _NoOfCompleteProducts = 1;
    public bool _AnimateAtEnd;
    /// <summary>
    /// Copied together with the end positions only when _AnimateAtEnd is set.
    /// </summary>
    public float _TimeToAnimate = 0.5f;
    public List<Vector3> _EndPosForPiece = new();
}
