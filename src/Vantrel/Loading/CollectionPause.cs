using System.Runtime;

namespace Vantrel.Loading;

/// <summary>
/// Holds collections off for the length of one load. A load is one synchronous burst whose allocation grows
/// with the text, and nearly all of it stays alive as the document: collecting in the middle only copies
/// young objects to older generations. The pause is a hint: when the runtime refuses it, or another pause is
/// already running, the load goes on with ordinary collections.
/// </summary>
internal readonly struct CollectionPause : IDisposable
{
    // Below this a load is over before a collection would have mattered.
    private const long SmallestBudget = 1 << 20;

    // Memory the pause may hold back for a single load.
    private const long LargestBudget = 512L * 1024 * 1024;

    private readonly bool mStarted;

    private CollectionPause(bool started)
    {
        mStarted = started;
    }

    /// <param name="expectedAllocation">
    /// About what the load allocates, with room to spare; a load that needs more simply ends the pause with an
    /// ordinary collection.
    /// </param>
    public static CollectionPause For(long expectedAllocation)
    {
        if (expectedAllocation < SmallestBudget || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            return default;
        }
        long budget = Math.Min(expectedAllocation, LargestBudget);
        try
        {
            return new CollectionPause(GC.TryStartNoGCRegion(budget));
        }
        catch (InvalidOperationException)
        {
            // Another thread started a pause of its own since the check above.
            return default;
        }
        catch (ArgumentOutOfRangeException)
        {
            // The budget is more than this runtime's configuration lets a pause hold.
            return default;
        }
    }

    public void Dispose()
    {
        if (mStarted && GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
        {
            try
            {
                GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // The load outgrew the budget and a collection already ended the pause.
            }
        }
    }
}
