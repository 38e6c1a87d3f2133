using StripSort.Engine.Scene;

namespace StripSort.Engine.Tweening;

/// <summary>Runs every live tween on the game clock.</summary>
public sealed class TweenManager
{
    /// <summary>Frame step 5: advances the tweens by the frame's game time.</summary>
    internal void Advance(float deltaTime) { }

    /// <summary>Kills every tween of a node (a node being destroyed).</summary>
    internal void KillNode(Node node) { }

    internal void Clear() { }
}
