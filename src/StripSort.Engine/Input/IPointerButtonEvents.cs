using System.Numerics;

namespace StripSort.Engine.Input;

/// <summary>Where a host reads the primary button's presses and releases from: an event stream of the platform,
/// or, where there is none, the button's state polled once a frame.</summary>
public interface IPointerButtonEvents : IDisposable
{
    /// <summary>True when every press and release is seen, however short; false for the polled fallback, which
    /// misses a click that starts and ends between two frames.</summary>
    bool complete { get; }

    /// <summary>Moves the presses and releases seen since the last call into <paramref name="queue"/>, in order.</summary>
    /// <param name="pointer">The pointer's position now, in the reader's space: virtual-screen draw pixels for the
    /// game, window pixels for a window that draws in them.</param>
    void Drain(PointerButtonQueue queue, Vector2 pointer);
}
