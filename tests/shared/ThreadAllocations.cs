namespace Tunewell.Tests.Shared;

/// <summary>Counts what the calling thread allocates, without the noise that collections add to the count.</summary>
public static class ThreadAllocations
{
    // Room for what the test process's other threads allocate while the work runs.
    private const long NoCollectionBudget = 16 * 1024 * 1024;
    private const int Attempts = 3;

    /// <summary>
    /// The bytes the calling thread allocates while <paramref name="work"/> runs. A collection
    /// during the work shows up in the thread's count as a few kilobytes it never allocated, so
    /// collections are held off meanwhile. When other threads allocate past that room a
    /// collection runs anyway and the work runs again, up to three times: it must be repeatable.
    /// </summary>
    public static long During(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        long allocated = 0;
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var held = GC.TryStartNoGCRegion(NoCollectionBudget);
            try
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                work();
                allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            finally
            {
                held = held && EndNoCollectionRegion();
            }

            if (held)
            {
                break;
            }
        }

        return allocated;
    }

    // A region that a collection ended must still be closed; closing it then reports that it did not hold.
    private static bool EndNoCollectionRegion()
    {
        try
        {
            GC.EndNoGCRegion();
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
