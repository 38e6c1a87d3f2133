/*
 * Drops two paths on a headless test host and checks, through a component that records the list it
 * sees in each update, that both arrive in a single frame, in the order dropped.
 */
using StripSort.Engine.Scene;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Input;

public class DroppedFilesTests
{
    /// <summary>Writes down what the game sees of dropped files, frame by frame.</summary>
    private sealed class DropWatcher : Component
    {
        public readonly List<string> seen = new();
        public int framesWithFiles;

        protected override void Update()
        {
            if (Input.droppedFiles.Count == 0) return;
            framesWithFiles++;
            seen.AddRange(Input.droppedFiles);
        }
    }

    [Fact]
    public void Files_dropped_on_the_window_reach_the_next_frame_once_in_their_order()
    {
        DropWatcher? watcher = null;
        using var host = new TestHost(scene => watcher = scene.CreateNode("Watcher").AddComponent<DropWatcher>());
        // A frame without a drop comes first, to show that the list starts out empty.
        host.Frame();
        Assert.Empty(host.runtime.input.droppedFiles);

        host.headless.DropFiles("/home/player/Pictures/cat.png", "/home/player/Pictures/dog photo.jpg");
        // Three frames are run because a list left uncleared would add its paths to seen again and
        // raise framesWithFiles above 1.
        host.RunFrames(3);

        Assert.Equal(new[] { "/home/player/Pictures/cat.png", "/home/player/Pictures/dog photo.jpg" }, watcher!.seen);
        Assert.Equal(1, watcher.framesWithFiles);
        Assert.Empty(host.runtime.input.droppedFiles);
    }
}
