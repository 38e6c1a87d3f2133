using StripSort.Engine.Imaging;

namespace StripSort.Pictures;

/// <summary>A picture level being made on a thread of its own: the file read, decoded at the board's size and drawn
/// into every picture the board asks for, while the frame loop goes on.</summary>
/// <remarks>
/// The work cannot be stopped half-way through a decode; a load that is no longer wanted (the panel closed, the
/// picture deleted, the scene reloaded) is abandoned: it finishes on its own and what it made is let go.
/// </remarks>
internal sealed class PictureLoad
{
    private readonly Task<PictureLevel> work;
    private volatile bool abandoned;

    public PictureLoad(string name, string path, PictureChoices choices, int seed, int slot, PictureLoadGate? gate)
    {
        this.name = name;
        this.choices = choices;
        this.seed = seed;
        work = Task.Factory.StartNew(() =>
        {
            try
            {
                gate?.Pass();
                if (abandoned) throw new OperationCanceledException();
                var level = PictureLevelMaker.Make(path, choices, seed, slot);
                if (abandoned) throw new OperationCanceledException();
                level.Prepare();
                return level;
            }
            finally { gate?.Leave(); }
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    public string name { get; }

    public PictureChoices choices { get; }

    public int seed { get; }

    public bool done => work.IsCompleted;

    public bool isAbandoned => abandoned;

    public void Abandon() => abandoned = true;

    /// <summary>Waits for the work (the benchmarks' road, which times the whole of it in one go).</summary>
    public void Wait() => ((IAsyncResult)work).AsyncWaitHandle.WaitOne();

    /// <summary>The level, or why the picture cannot be played. Only once <see cref="done"/>.</summary>
    public (PictureLevel? level, string? problem) Result()
    {
        if (work.IsCompletedSuccessfully) return (work.Result, null);
        return work.Exception?.InnerException switch
        {
            PictureRefusedException e => (null, e.Message),
            OperationCanceledException => (null, null),
            // Contained as all picture work is: the player gets a note, the game goes on.
            _ => (null, "This picture cannot be read"),
        };
    }

    /// <summary>What went wrong beyond a refusal, for the log.</summary>
    public Exception? fault => work.Exception?.InnerException is { } e and not PictureRefusedException and not OperationCanceledException ? e : null;
}
