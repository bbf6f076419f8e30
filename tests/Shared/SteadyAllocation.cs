/// <summary>
/// What the current thread allocates while a stretch of steady work runs. The stretch runs once unmeasured first,
/// so the first call of its own code is not counted. A garbage collection, even one started by a test on another
/// thread, can move this thread's allocation count by up to one allocation quantum though the thread allocated
/// nothing, so a stretch that a collection crossed is run again (a few times at most). A list or pool that reaches a
/// new most once in a long fight (its array doubled) is not a steady cost either, so two stretches that no collection
/// crossed are measured and the smaller counts. Work that really allocates shows it in every stretch, so when each
/// one was crossed (a machine busy with other tests' garbage) the smallest count is what is returned.
/// </summary>
internal static class SteadyAllocation
{
    public static long Bytes(Action stretch, int tries = 10)
    {
        stretch();
        long smallest = long.MaxValue, smallestClean = long.MaxValue;
        int clean = 0;
        for (int i = 0; i < tries; i++)
        {
            var paused = GC.GetTotalPauseDuration();
            int gen0 = GC.CollectionCount(0), gen2 = GC.CollectionCount(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            stretch();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            bool crossed = paused != GC.GetTotalPauseDuration() || gen0 != GC.CollectionCount(0) || gen2 != GC.CollectionCount(2);
            smallest = Math.Min(smallest, allocated);
            if (crossed) continue;
            smallestClean = Math.Min(smallestClean, allocated);
            if (++clean == 2) return smallestClean;
        }
        return clean > 0 ? smallestClean : smallest;
    }
}
