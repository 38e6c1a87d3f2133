using System.Collections;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Routines;

/// <summary>A running timed routine: a C# iterator stepped by the engine between its waits.</summary>
/// <remarks>
/// Yield <c>null</c> to wait one frame, a <see cref="WaitForSeconds"/> for game time, <see cref="WaitForEndOfFrame"/>
/// for the end of the frame, another <see cref="Routine"/> (or an <see cref="IEnumerator"/>, started as one) for its end.
/// </remarks>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator steps)
    {
        this.owner = owner;
        this.steps = steps;
    }

    internal readonly Component owner;
    internal readonly IEnumerator steps;
    internal RoutineWait wait;
    internal float resumeAt;
    internal int yieldedFrame;
    internal Routine? awaited;
    internal Func<bool>? condition;
    internal List<Routine>? waiters;

    public bool isDone { get; internal set; }

    /// <summary>True if it was stopped before it finished.</summary>
    public bool isStopped { get; internal set; }
}

internal enum RoutineWait
{
    NextFrame,
    Seconds,
    EndOfFrame,
    OtherRoutine,
    Condition,
}
