using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Rendering;

namespace StripSort.Cutting;

/// <summary>One cut piece: its picture and its collider shapes, in the piece's local units (art units).</summary>
public sealed record PieceShape(Sprite sprite, (Vector2 size, Vector2 offset) defaultShape, IReadOnlyList<PieceProperties.BoundingBox> records);
