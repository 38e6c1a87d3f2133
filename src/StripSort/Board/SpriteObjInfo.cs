/*
 * Copies the collider bounds' height and width into Height and Length once each time _GetInfo is
 * set, using the collider found in Awake.
 */
using StripSort.Engine.Physics;
using StripSort.Engine.Scene;

namespace StripSort.Board;

/// <summary>Authoring aid: reports its node's collider height and width on request.</summary>
public sealed class SpriteObjInfo : Component
{
    public BoxCollider2D? _thisCol;
    public bool _GetInfo;
    public float Height;
    public float Length;

    protected override void Awake() => _thisCol = GetComponent<BoxCollider2D>();

    protected override void Update()
    {
        if (!_GetInfo) return;
        // Cleared before the null check, so a request without a collider is dropped, not retried.
        _GetInfo = false;
        if (_thisCol == null) return;
        var b = _thisCol.bounds;
        Height = b.size.Y;
        Length = b.size.X;
    }
}
