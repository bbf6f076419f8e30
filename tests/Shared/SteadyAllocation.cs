/// <summary>
/// What the current thread allocates while a stretch of steady work runs. The stretch runs once unmeasured first,
/// so the first call of its own code is not counted. A garbage collection, even one started by a test on another
/// thread, can move this thread's allocation count by up to one allocation quantum though the thread allocated
/// nothing, so a stretch that a collection crossed is run again (a few times at most). A list or pool that reaches a
/// new most once in a long fight (its array doubled) is not a steady cost either, so two stretches that no collection
/// crossed are measured and the smaller counts. A collection only ever adds to the count, never takes from it, so
/// the smallest count of every stretch measured, crossed or not, is what is returned: work that really allocates
/// shows it in every stretch, and a growth met once in a stretch that no collection crossed (a machine busy with
/// other tests' garbage crosses most) is not taken for a steady cost when another stretch showed none.
/// </summary>
internal static class SteadyAllocation
{
    public static long Bytes(Action stretch, int tries = 10)
    {
        stretch();
        long smallest = long.MaxValue;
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
            if (++clean == 2) return smallest;
        }
        return smallest;
    }
}
