using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Vantrel.Model;

namespace Vantrel.CostumeText;

/// <summary>
/// Reads the "EDGE" lines of a large text ahead of the loader, on other cores. Edge lines are most of a
/// document's lines, and what an edge line's numbers are does not depend on the lines around it; only where
/// its record goes does. The text is cut into segments at line ends: workers read segments 1, 2, ... in
/// order while the loader reads segment 0 itself, and the loader then takes each run of consecutive edge
/// lines that read cleanly as a whole. Every other line, and any run the loader cannot take as it stands,
/// is read the ordinary way, so a file means the same and fails with the same error either way.
/// </summary>
internal sealed class EdgeLinePrefetch : IDisposable
{
    /// <summary>Below this many characters a load is over before other cores would have helped.</summary>
    public const int SmallestText = 1 << 20;

    private const int SmallestSegment = 256 * 1024;
    private const int MostWorkers = 8;

    // How many lines a worker reads between looks at whether the load has ended.
    private const int LinesBetweenChecks = 1024;

    private readonly string mText;
    private readonly Segment[] mSegments;
    private int mNextUnclaimed = 1;
    private volatile bool mCancelled;

    // Where the loader stands: the segment whose runs it is taking, the next run there, and the first line
    // start at which a run could begin.
    private int mSegment;
    private Segment? mCurrent;
    private int mRun;
    private int mNextStart;

    private EdgeLinePrefetch(string text, Segment[] segments)
    {
        mText = text;
        mSegments = segments;
        mNextStart = segments[1].Start;
    }

    /// <summary>
    /// Starts reading ahead, or returns null when the text is too small or there is no other core.
    /// <paramref name="segmentLength"/> above 0 cuts segments of about that length whatever the text's size.
    /// </summary>
    public static EdgeLinePrefetch? Start(string text, int segmentLength = 0)
    {
        int workers = Math.Min(Environment.ProcessorCount - 1, MostWorkers);
        if (segmentLength <= 0)
        {
            if (workers < 1 || text.Length < SmallestText)
            {
                return null;
            }
            // Twice as many segments as workers, so one slow segment does not hold the others up.
            segmentLength = Math.Max(SmallestSegment, text.Length / (2 * workers + 1));
        }
        var segments = Cut(text, segmentLength);
        if (segments.Length < 2)
        {
            return null;
        }
        var prefetch = new EdgeLinePrefetch(text, segments);
        for (int i = 0; i < Math.Clamp(workers, 1, segments.Length - 1); i++)
        {
            ThreadPool.UnsafeQueueUserWorkItem(static p => p.Work(), prefetch, preferLocal: false);
        }
        return prefetch;
    }

    /// <summary>
    /// The run of edge lines that starts at the line start <paramref name="position"/>, if there is one. The
    /// loader asks at every line start in order; a run it passes line by line is dropped.
    /// </summary>
    public bool TryTake(int position, out EdgeRun run)
    {
        run = default;
        if (position < mNextStart)
        {
            return false;
        }
        while (true)
        {
            if (mCurrent is not null && mRun < mCurrent.Runs.Count)
            {
                var info = mCurrent.Runs[mRun];
                if (info.Start > position)
                {
                    mNextStart = info.Start;
                    return false;
                }
                mRun++;
                if (info.Start == position)
                {
                    run = new EdgeRun(CollectionsMarshal.AsSpan(mCurrent.Edges).Slice(info.First, info.Count),
                        new ArraySegment<CostumeChunk>(mCurrent.Chunks, info.First, info.Count), info.End, info.HasWelds);
                    mNextStart = info.End;
                    return true;
                }
                continue;
            }
            int following = mSegment + 1;
            if (following == mSegments.Length)
            {
                mNextStart = int.MaxValue;
                return false;
            }
            if (position < mSegments[following].Start)
            {
                mNextStart = mSegments[following].Start;
                return false;
            }
            mCurrent = Await(following);
            mSegment = following;
            mRun = 0;
        }
    }

    /// <summary>Stops the workers and waits until none is still reading.</summary>
    public void Dispose()
    {
        mCancelled = true;
        for (int claimed = Claim(); claimed < mSegments.Length; claimed = Claim())
        {
            mSegments[claimed].Done.Set();
        }
        for (int i = 1; i < mSegments.Length; i++)
        {
            mSegments[i].Done.Wait();
        }
    }

    private static Segment[] Cut(string text, int length)
    {
        var segments = new List<Segment>();
        int start = 0;
        while (start < text.Length)
        {
            int end = text.Length;
            if (text.Length - start > length)
            {
                // Just after a "\n" is a line start however the lines around it end.
                int newline = text.AsSpan(start + length).IndexOf('\n');
                end = newline < 0 ? text.Length : start + length + newline + 1;
            }
            segments.Add(new Segment(start, end));
            start = end;
        }
        return [.. segments];
    }

    private int Claim() => Interlocked.Increment(ref mNextUnclaimed) - 1;

    private void Work()
    {
        for (int claimed = Claim(); claimed < mSegments.Length; claimed = Claim())
        {
            ReadSegment(mSegments[claimed]);
        }
    }

    /// <summary>The segment once read; the loader reads it itself when no worker has reached it yet.</summary>
    private Segment Await(int index)
    {
        while (Volatile.Read(ref mNextUnclaimed) <= index)
        {
            int claimed = Claim();
            if (claimed < mSegments.Length)
            {
                ReadSegment(mSegments[claimed]);
            }
        }
        var segment = mSegments[index];
        segment.Done.Wait();
        segment.Failure?.Throw();
        return segment;
    }

    private void ReadSegment(Segment segment)
    {
        try
        {
            if (!mCancelled)
            {
                Read(segment);
            }
        }
        catch (Exception e)
        {
            // Reading never fails on what a file holds; this is a fault of our own, raised where the loader waits.
            segment.Failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            segment.Done.Set();
        }
    }

    private void Read(Segment segment)
    {
        ReadOnlySpan<char> text = mText;
        int position = segment.Start;
        int runStart = -1;
        bool runHasWelds = false;
        int lines = 0;
        while (position < segment.End)
        {
            if (++lines % LinesBetweenChecks == 0 && mCancelled)
            {
                return;
            }
            int end = TextLines.End(text, position, out int next);
            var edge = TryReadEdge(text[position..end], out var id, out bool hasWeld);
            if (runStart >= 0 && (edge is null || hasWeld != runHasWelds))
            {
                segment.CloseRun(runStart, position, runHasWelds);
                runStart = -1;
            }
            if (edge is not null)
            {
                if (runStart < 0)
                {
                    runStart = position;
                    runHasWelds = hasWeld;
                }
                segment.Edges.Add(edge);
                segment.AddChunk(new NestedChunk(id));
            }
            position = next;
        }
        if (runStart >= 0)
        {
            segment.CloseRun(runStart, position, runHasWelds);
        }
    }

    /// <summary>The line's edge record when it is an edge line whose ten numbers read; null for any other line.</summary>
    private static EdgeFileData? TryReadEdge(ReadOnlySpan<char> line, out ChunkId id, out bool hasWeld)
    {
        id = default;
        hasWeld = false;
        var keyword = TextLines.FirstToken(line, out int keywordEnd);
        if (keyword.Length < 4 || (id = ChunkId.FromText(keyword)).Keyword != CostumeKeyword.Edge)
        {
            return null;
        }
        var operands = new LineOperands(line[keywordEnd..], lineNumber: 0, id);
        return EdgeLine.TryRead(ref operands, out hasWeld);
    }

    private readonly record struct RunInfo(int Start, int End, int First, int Count, bool HasWelds);

    private sealed class Segment(int start, int end)
    {
        public readonly int Start = start;
        public readonly int End = end;
        public readonly List<EdgeFileData> Edges = new();
        public CostumeChunk[] Chunks = [];
        private int mChunkCount;
        public readonly List<RunInfo> Runs = new();
        public readonly ManualResetEventSlim Done = new(false);
        public ExceptionDispatchInfo? Failure;

        public void AddChunk(CostumeChunk chunk)
        {
            if (mChunkCount == Chunks.Length)
            {
                Array.Resize(ref Chunks, Math.Max(256, 2 * Chunks.Length));
            }
            Chunks[mChunkCount++] = chunk;
        }

        public void CloseRun(int start, int end, bool hasWelds)
        {
            int first = Runs.Count == 0 ? 0 : Runs[^1].First + Runs[^1].Count;
            Runs.Add(new RunInfo(start, end, first, Edges.Count - first, hasWelds));
        }
    }
}

/// <summary>
/// Consecutive edge lines that all read cleanly, each with or each without a weld flag: their records,
/// their chunks (whose parents are not set yet), and the start of the line after them. Each line of a run
/// is one line of the file.
/// </summary>
internal readonly ref struct EdgeRun(ReadOnlySpan<EdgeFileData> edges, ArraySegment<CostumeChunk> chunks, int end, bool hasWelds)
{
    public ReadOnlySpan<EdgeFileData> Edges { get; } = edges;
    public ArraySegment<CostumeChunk> Chunks { get; } = chunks;
    public int End { get; } = end;
    public bool HasWelds { get; } = hasWelds;
    public int Lines => Edges.Length;
}
