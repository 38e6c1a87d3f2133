/*
 * Checks when routines resume and what ends them, by reading the order of lines in a journal.
 * Setup builds a host with one probe, runs its first frame and empties the journal, so a test sees
 * only what follows. Routines made by the probe's Steps write a "before" line, yield the given
 * wait, then write an "after" line stamped with the frame number. The probe's own Update lines
 * land in the same journal, which lets a test place a resume relative to the frame's updates.
 */
using StripSort.Engine.Routines;
using StripSort.Engine.Scene;
using StripSort.Testing;
using StripSort.Tests.Engine.Scene.Support;

namespace StripSort.Tests.Engine.Routines;

public class RoutineTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, hence the "using var _ = host" in the
    /// tests.
    /// </summary>
    private static (TestHost host, Probe probe, List<string> journal) Setup()
    {
        var journal = new List<string>();
        Probe? probe = null;
        var host = new TestHost(scene => probe = scene.CreateNode("n").AddComponent<Probe>(p => p.journal = journal));
        // This frame gets the probe's Start out of the way. Clearing the journal afterwards drops
        // the startup lines, so a later frame adds just "p.Update" and what the routines write.
        host.Frame();
        journal.Clear();
        return (host, probe!, journal);
    }

    [Fact]
    public void First_step_runs_at_once_and_a_frame_wait_resumes_after_the_next_updates()
    {
        var (host, probe, journal) = Setup();
        using var _ = host;
        int frame = host.runtime.clock.frameCount;
        probe.StartRoutine(probe.Steps(null, "r"));
        // No frame has run yet, so this line was written inside StartRoutine itself.
        Assert.Equal(new[] { "r:before" }, journal);
        host.Frame();
        Assert.Equal(new[] { "r:before", "p.Update", $"r:after@{frame + 1}" }, journal);
    }

    [Fact]
    public void End_of_frame_wait_resumes_in_the_same_frame()
    {
        var (host, probe, journal) = Setup();
        using var _ = host;
        probe.StartRoutine(probe.Steps(WaitForEndOfFrame.Instance, "r"));
        host.Frame();
        // Started between frames: its end-of-frame is the next frame's, after that frame's updates.
        Assert.Equal(new[] { "r:before", "p.Update", $"r:after@{host.runtime.clock.frameCount}" }, journal);
    }

    [Fact]
    public void Timed_wait_resumes_once_its_game_time_has_passed()
    {
        var (host, probe, journal) = Setup();
        using var _ = host;
        float start = host.runtime.clock.time;
        probe.StartRoutine(probe.Steps(new WaitForSeconds(0.5f), "r"));
        // The two runs bracket the 0.5 second wait: 0.45 must not be enough and 0.55 must be. The
        // gap on both sides leaves room for time advancing in whole frames.
        host.RunFor(0.45f);
        Assert.DoesNotContain(journal, l => l.StartsWith("r:after", StringComparison.Ordinal));
        host.RunFor(0.1f);
        Assert.Contains(journal, l => l.StartsWith("r:after", StringComparison.Ordinal));
        Assert.True(host.runtime.clock.time - start >= 0.5f);
    }

    [Fact]
    public void A_routine_waiting_on_another_resumes_when_that_one_ends()
    {
        var (host, probe, journal) = Setup();
        using var _ = host;
        var inner = probe.StartRoutine(probe.Steps(new WaitForSeconds(0.2f), "inner"));
        probe.StartRoutine(Outer(inner));
        host.RunFor(0.5f);
        int innerEnd = journal.FindIndex(l => l.StartsWith("inner:after", StringComparison.Ordinal));
        int outerEnd = journal.IndexOf("outer:after");
        // The probe writes an Update line each frame, so finding the outer line directly after the
        // inner one shows that the waiting routine resumed with no further update in between.
        Assert.True(innerEnd >= 0 && outerEnd == innerEnd + 1, string.Join(",", journal));

        IEnumerator<object?> Outer(Routine r)
        {
            yield return r;
            journal.Add("outer:after");
        }
    }

    [Fact]
    public void Time_scale_zero_freezes_timed_waits_and_delayed_calls()
    {
        var (host, probe, journal) = Setup();
        using var _ = host;
        probe.StartRoutine(probe.Steps(new WaitForSeconds(0.2f), "r"));
        probe.Invoke(nameof(Probe.Ping), 0.2f);
        // Frozen before any time has passed, so both waits still have their full 0.2 seconds left.
        // Two seconds of running would be ten times enough if scaled time moved.
        host.runtime.clock.timeScale = 0;
        host.RunFor(2f);
        Assert.DoesNotContain(journal, l => l.StartsWith("r:after", StringComparison.Ordinal) || l == "p.Ping");
        host.runtime.clock.timeScale = 1;
        host.RunFor(0.3f);
        Assert.Contains(journal, l => l.StartsWith("r:after", StringComparison.Ordinal));
        // The delayed call must come exactly once after the freeze, with no extra calls to make up
        // for the frozen time.
        Assert.Single(journal, l => l == "p.Ping");
    }

    [Fact]
    public void Routines_stop_when_their_node_is_deactivated_or_destroyed()
    {
        var (host, probe, journal) = Setup();
        using var _ = host;
        probe.StartRoutine(probe.Steps(new WaitForSeconds(0.1f), "r"));
        probe.node.SetActive(false);
        // Switching back on before a frame runs must not revive the routine: deactivation ends it
        // for good instead of pausing it.
        probe.node.SetActive(true);
        host.RunFor(0.3f);
        Assert.DoesNotContain(journal, l => l.StartsWith("r:after", StringComparison.Ordinal));

        // The node is active again, so this is a fresh routine. Destruction takes effect at the
        // end of the next frame, and the wait has to be longer than that frame for the check to
        // mean anything.
        probe.StartRoutine(probe.Steps(new WaitForSeconds(0.1f), "s"));
        Component.Destroy(probe.node);
        host.RunFor(0.3f);
        Assert.DoesNotContain(journal, l => l.StartsWith("s:after", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_routine_waiting_on_another_of_its_component_ends_with_it_rather_than_resuming(bool destroy)
    {
        var (host, probe, journal) = Setup();
        using var _ = host;
        // The first step runs at once and starts the inner routine, so both exist by the next
        // line. Stopping the component then ends the inner one, which must not count as the
        // completion the outer one is waiting for.
        probe.StartRoutine(Outer());
        if (destroy) Component.Destroy(probe.node);
        else probe.node.SetActive(false);
        host.RunFor(0.3f);
        Assert.DoesNotContain("outer:after", journal);

        IEnumerator<object?> Outer()
        {
            yield return probe.StartRoutine(probe.Steps(new WaitForSeconds(0.1f), "inner"));
            journal.Add("outer:after");
        }
    }

    [Fact]
    public void An_exception_inside_a_routine_ends_that_routine_only()
    {
        var (host, probe, journal) = Setup();
        using var _ = host;
        var failing = probe.StartRoutine(Failing());
        probe.StartRoutine(probe.Steps(null, "ok"));
        host.RunFrames(2);
        // A routine that threw counts as done, just like one that ran to its end.
        Assert.True(failing.isDone);
        Assert.Contains(journal, l => l.StartsWith("ok:after", StringComparison.Ordinal));
        Assert.True(host.runtime.log.Contains("routine boom"));

        static IEnumerator<object?> Failing()
        {
            // Yielding first moves the throw out of StartRoutine and into a later frame, where the
            // host has to catch it while other routines are waiting.
            yield return null;
            throw new InvalidOperationException("routine boom");
        }
    }
}
