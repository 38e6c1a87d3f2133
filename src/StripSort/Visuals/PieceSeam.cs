/*
 * Awake builds a thin child sprite from the piece's own renderer and collider, and Update then
 * switches it on or off by the name of the piece's parent node.
 */
using System.Numerics;
using StripSort.Board;
using StripSort.Cutting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Shell;

namespace StripSort.Visuals;

/// <summary>A hairline light seam along a free piece's top edge; none while the piece is inside a block.</summary>
public sealed class PieceSeam : Component
{
    private SpriteRenderer? line;

    protected override void Awake()
    {
        var piece = GetComponent<SpriteRenderer>();
        var box = GetComponent<Engine.Physics.BoxCollider2D>();
        if (piece == null || box == null) return;
        var seam = node.CreateChild("Seam");
        // In local units, so the node's scale cancels out: at scale 0.5 and 100 pixels per unit
        // this gives 0.06, which stands 0.03 units, or 3 pixels, high.
        float thickness = 3f / (node.lossyScale.Y * BoardLayout.PixelsPerUnit);
        // Half the thickness down, so the seam's upper edge meets the collider's top and stays
        // inside it.
        seam.localPosition = new Vector3(0, box.offset.Y + box.size.Y / 2 - thickness / 2, 0);
        seam.localScale = new Vector3(box.size.X, thickness, 1);
        line = seam.AddComponent<SpriteRenderer>(sr =>
        {
            sr.sprite = new Sprite(SolidTexture, new Rect(0, 0, 1, 1), 1);
            sr.color = Palette.Seam;
            sr.sortingOrder = piece.sortingOrder + 1;
        });
    }

    private static readonly Texture SolidTexture = Texture.Solid("seam");

    protected override void Update()
    {
        if (line == null) return;
        // A piece with no parent counts as free too, since null differs from the name.
        bool free = node.parent?.name != GameController.BlockName;
        if (line.enabled != free) line.enabled = free;
    }
}
