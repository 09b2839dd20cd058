namespace Vantrel.Unfolding;

/// <summary>The steps an import takes, in order.</summary>
internal enum UnfoldStage
{
    Reading,
    Repairing,
    Unfolding,
    LayingOut,
}

/// <summary>
/// How far an import on a worker has come, for the window to read while it draws: the step under way and the
/// share of the whole done. Each step takes a fixed part of the bar, near the share of the time it takes on a
/// large closed model (a sphere of 100,000 triangles: reading a seventh, repairing a quarter, unfolding a third). Every report also checks <paramref name="cancel"/>, so a dropped import stops at the
/// next one instead of running to its end. <paramref name="reported"/>, when given, hears each report on the
/// worker, with the step and the share of the whole.
/// </summary>
internal sealed class UnfoldProgress(CancellationToken cancel = default, Action<UnfoldStage, double>? reported = null)
{
    /// <summary>Where each step starts on the bar; the last is the end.</summary>
    private static readonly double[] StageStarts = [0, 0.15, 0.4, 0.75, 1];

    private volatile int stage;
    private long doneBits;

    public UnfoldStage Stage => (UnfoldStage)stage;

    /// <summary>The share of the whole import done, from 0 to 1.</summary>
    public double Done => BitConverter.Int64BitsToDouble(Interlocked.Read(ref doneBits));

    /// <summary>What the step under way is called in the status line.</summary>
    public string StageText => Stage switch
    {
        UnfoldStage.Reading => "reading",
        UnfoldStage.Repairing => "repairing",
        UnfoldStage.Unfolding => "unfolding",
        _ => "laying out",
    };

    /// <summary>Starts a step: its part of the bar begins.</summary>
    public void Enter(UnfoldStage next)
    {
        stage = (int)next;
        Report(0);
    }

    /// <summary>The step under way is <paramref name="within"/> (0 to 1) done; throws once the import is cancelled.</summary>
    public void Report(double within)
    {
        cancel.ThrowIfCancellationRequested();
        int s = stage;
        double done = StageStarts[s] + (StageStarts[s + 1] - StageStarts[s]) * Math.Clamp(within, 0, 1);
        Interlocked.Exchange(ref doneBits, BitConverter.DoubleToInt64Bits(done));
        reported?.Invoke((UnfoldStage)s, done);
    }
}
