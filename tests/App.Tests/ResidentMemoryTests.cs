/*
 * Compares ResidentMemory's figure with the runtime's own working set, then checks that repeated
 * reads allocate nothing on the managed heap.
 */
using Engine.Desktop;

namespace App.Tests;

public class ResidentMemoryTests
{
    [Fact]
    public void Resident_memory_reads_as_the_runtime_does_and_reading_it_again_leaves_no_garbage()
    {
        using var resident = new ResidentMemory();
        long first = resident.Read();
        long runtime = Environment.WorkingSet;
        // The same figure from the same file, a moment apart.
        Assert.InRange(first, runtime / 2, runtime * 2);
        // Counting starts after the first Read, so anything allocated only once is left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Assert.True(resident.Read() > 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
