using StripSort.Engine.Device;
using StripSort.Testing;

namespace StripSort.Tests.Pictures.Support;

/// <summary>A file dialog that stays up until the test answers it as the player would.</summary>
public sealed class FakeFilePicker : IFilePicker
{
    private int waited;
    private TaskCompletionSource<FilePick> answer = NewAnswer();

    /// <summary>How many times the dialog was shown.</summary>
    public int shown;

    /// <summary>The filters of the last showing.</summary>
    public IReadOnlyList<FileFilter>? filters;

    public FilePick Pick(IReadOnlyList<FileFilter> filters)
    {
        this.filters = filters;
        Interlocked.Increment(ref shown);
        return answer.Task.Result;
    }

    /// <summary>Waits until the game has shown the dialog.</summary>
    public void WaitShown()
    {
        int next = waited + 1;
        Bounded.Until(() => Volatile.Read(ref shown) >= next, TimeSpan.FromSeconds(10), "the file dialog shown");
        waited = next;
    }

    /// <summary>The player's answer: a file chosen, a cancel, or no dialog on this system.</summary>
    public void Answer(FilePick pick)
    {
        var given = answer;
        answer = NewAnswer();
        given.SetResult(pick);
    }

    private static TaskCompletionSource<FilePick> NewAnswer() => new(TaskCreationOptions.RunContinuationsAsynchronously);
}
