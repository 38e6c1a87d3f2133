using System.Numerics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Board;

/// <summary>Puts its node's tiled sprite back to its authored drawn size.</summary>
public sealed class ResetSpriteTileValues : Component
{
    public Vector2 _DefaultTileZie;

    protected override void Start() => ResetTile();

    public void ResetTile()
    {
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite != null) sprite.size = _DefaultTileZie;
    }
}
