/*
 * Checks the order and number of the calls a component receives from scene build to destruction,
 * and that failures in one component do not stop the others. Probes write "label.Method" lines to
 * a shared journal, with "p" as the label where none is set. The tests change nodes or components
 * between frames, step the host and compare the journal. Awake, OnEnable and OnDisable can follow
 * directly from a change, while Start, Update and destruction wait for a frame.
 */
using StripSort.Engine.Scene;
using StripSort.Testing;
using StripSort.Tests.Engine.Scene.Support;

namespace StripSort.Tests.Engine.Scene;

public class LifecycleTests
{
    [Fact]
    public void Scene_build_wakes_every_component_after_the_whole_scene_exists_then_starts_before_first_update()
    {
        var journal = new List<string>();
        Node? second = null;
        using var host = new TestHost(scene =>
        {
            scene.CreateNode("a").AddComponent<Probe>(p => { p.journal = journal; p.label = "a"; });
            second = scene.CreateNode("b");
            second.AddComponent<Probe>(p => { p.journal = journal; p.label = "b"; });
            journal.Add("built");
        });
        // "built" comes first because waking is held back until the build delegate returns, so an
        // Awake can rely on nodes created later in the scene. Awake and OnEnable then run as a
        // pair per component, not as two passes.
        Assert.Equal(new[] { "built", "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);

        journal.Clear();
        host.Frame();
        // Start does run as a pass of its own: both Starts come before the first Update.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update" }, journal);
    }

    [Fact]
    public void Component_on_inactive_node_wakes_when_the_node_first_becomes_active()
    {
        var journal = new List<string>();
        Node? node = null;
        using var host = new TestHost(scene =>
        {
            node = scene.CreateNode("n");
            node.SetActive(false);
            node.AddComponent<Probe>(p => p.journal = journal);
        });
        host.RunFrames(2);
        Assert.Empty(journal);

        node!.SetActive(true);
        // No frame has run since SetActive, so Awake and OnEnable were called from within it.
        // Start still waits for the next frame.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
        host.Frame();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update" }, journal);

        journal.Clear();
        node.SetActive(false);
        host.Frame();
        node.SetActive(true);
        // The second activation brings neither Awake nor Start, as both belong to the first one.
        // The frame in between adds no Update because the node was inactive.
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, journal);
    }

    /// <summary>
    /// Hiding the node and disabling the component are separate routes to the same state. Either
    /// one must put off a Start that is still due without losing it, and a later round trip must
    /// not repeat it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_hidden_or_disabled_before_its_first_frame_waits_and_starts_once_when_it_comes_back(bool hideNode)
    {
        var journal = new List<string>();
        Probe? probe = null;
        using var host = new TestHost(scene => probe = scene.CreateNode("n").AddComponent<Probe>(p => p.journal = journal));
        // Woken by the build, then put away before any frame ran.
        if (hideNode) probe!.node.SetActive(false); else probe!.enabled = false;
        host.RunFrames(3);
        Assert.DoesNotContain("p.Start", journal);

        if (hideNode) probe.node.SetActive(true); else probe.enabled = true;
        host.RunFrames(2);
        if (hideNode) probe.node.SetActive(false); else probe.enabled = false;
        host.Frame();
        if (hideNode) probe.node.SetActive(true); else probe.enabled = true;
        host.Frame();

        Assert.Single(journal, "p.Start");
        // IndexOf gives -1 for a missing line, so this fails as well if no update came at all.
        Assert.True(journal.IndexOf("p.Start") < journal.IndexOf("p.Update"));
    }

    [Fact]
    public void Disabled_component_gets_no_update_and_toggling_calls_disable_and_enable()
    {
        var journal = new List<string>();
        Probe? probe = null;
        using var host = new TestHost(scene => probe = scene.CreateNode("n").AddComponent<Probe>(p => p.journal = journal));
        host.Frame();
        journal.Clear();
        probe!.enabled = false;
        host.RunFrames(3);
        probe.enabled = true;
        // The calls come from the setter, and the three frames in between leave no Update. Start
        // is not repeated either.
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        Node? node = null;
        using var host = new TestHost(scene =>
        {
            node = scene.CreateNode("doomed");
            // The probe sits on the child while the parent is destroyed, so its calls also show
            // that destruction reaches the whole subtree.
            node.CreateChild("child").AddComponent<Probe>(p => p.journal = journal);
        });
        host.Frame();
        journal.Clear();

        Component.Destroy(node!);
        // Until a frame has run, the node can still be found and does not count as destroyed, so
        // code holding it may go on using it.
        Assert.NotNull(host.scene.Find("doomed/child"));
        Assert.False(node!.isDestroyed);

        host.Frame();
        Assert.True(node.isDestroyed);
        Assert.Null(host.scene.Find("doomed"));
        // It still updated in the frame it was destroyed in, then went away cleanly.
        Assert.Equal(new[] { "p.Update", "p.OnDisable", "p.OnDestroy" }, journal);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_and_the_frame_goes_on()
    {
        var journal = new List<string>();
        using var host = new TestHost(scene =>
        {
            // The failing probe is created first and so updates first. If its exception escaped
            // the update loop, the good probe would miss its update.
            scene.CreateNode("bad").AddComponent<Probe>(p => { p.journal = journal; p.label = "bad"; p.throwInUpdate = true; });
            scene.CreateNode("good").AddComponent<Probe>(p => { p.journal = journal; p.label = "good"; });
        });
        host.RunFrames(2);
        Assert.Equal(2, journal.Count(l => l == "good.Update"));
        Assert.True(host.runtime.log.Contains("probe failure"));
        // The log entry has to name the component type, the method and "bad", so that a failure
        // can be traced to its place.
        Assert.True(host.runtime.log.Contains("Probe.Update on bad"));
    }

    /// <summary>An exception whose own code fails when it is written out, as one from another library may.</summary>
    private sealed class Unwritable(bool message, bool trace, bool inner) : Exception("unwritable", inner ? new Unwritable(true, true, false) : null)
    {
        /// <summary>
        /// The flags choose which part fails. With inner set, a nested exception is added whose
        /// Message and StackTrace both throw; its own inner flag is false, so the nesting stops
        /// after one level.
        /// </summary>
        public override string Message => message ? throw new InvalidOperationException("no message") : base.Message;

        /// <summary>
        /// Exception.ToString reads Message and StackTrace, so it throws as well when either of
        /// them does.
        /// </summary>
        public override string? StackTrace => trace ? throw new InvalidOperationException("no trace") : base.StackTrace;
    }

    /// <summary>
    /// The parts fail one at a time, then together. In the third case the outer exception reads
    /// normally and the trouble appears only when its inner one is written out.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void An_exception_that_cannot_be_written_out_is_still_reported_and_the_frames_go_on(bool message, bool trace, bool inner)
    {
        var journal = new List<string>();
        using var host = new TestHost(scene =>
        {
            // The factory gives a new exception for each throw. This probe gets no journal, since
            // it is judged by the log alone.
            scene.CreateNode("bad").AddComponent<Probe>(p => { p.label = "bad"; p.throwInUpdate = true; p.failure = () => new Unwritable(message, trace, inner); });
            scene.CreateNode("good").AddComponent<Probe>(p => { p.journal = journal; p.label = "good"; });
        });
        host.RunFrames(3);
        Assert.Equal(3, journal.Count(l => l == "good.Update"));
        Assert.True(host.runtime.log.Contains("Probe.Update on bad"));
        // The type name can be read without calling the overridden members, so it must reach the
        // log even when both of them throw.
        Assert.True(host.runtime.log.Contains(nameof(Unwritable)));
    }

    [Fact]
    public void Singleton_is_claimed_by_the_first_and_freed_when_it_is_destroyed()
    {
        Probe? first = null, second = null;
        using var host = new TestHost(scene =>
        {
            first = scene.CreateNode("one").AddComponent<Probe>();
            second = scene.CreateNode("two").AddComponent<Probe>();
        });
        Assert.True(Singleton<Probe>.Claim(first!));
        // A refused claim returns false and leaves the first holder in place.
        Assert.False(Singleton<Probe>.Claim(second!));
        Assert.Same(first, Singleton<Probe>.Instance);

        Component.Destroy(first!.node);
        // The claim is freed through destruction, which takes effect at the end of a frame, so a
        // frame has to run before Instance is null and the second probe can claim.
        host.Frame();
        Assert.Null(Singleton<Probe>.Instance);
        Assert.True(Singleton<Probe>.Claim(second!));
    }
}
