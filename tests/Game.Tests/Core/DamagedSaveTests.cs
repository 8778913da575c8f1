using Engine;
using MessagePack;
using Vesk.Data;
using Vesk.Save;

namespace Vesk.Tests.Core;

/// <summary>Player files damaged on purpose: each must be refused cheaply or read in part, never trusted.</summary>
public class DamagedSaveTests
{
    public static TheoryData<string, byte[]> OversizedLegacy() => new()
    {
        // 400 million ints declared in a file of a few hundred bytes
        { "declared int array", NrbfFixture.LegacyPlayerRecord(intArrayLength: 400_000_000) },
        // 256 million nulls written in one bulk record: a few bytes, a huge list
        { "bulk nulls", NrbfFixture.LegacyPlayerRecord(stringArrayLength: 256_000_000, listSize: 256_000_000) },
    };

    [Theory]
    [MemberData(nameof(OversizedLegacy))]
    public void LegacyFileDeclaringHugeListsIsKeptAsideWithoutTheMemory(string kind, byte[] bytes)
    {
        using var env = new CoreTestEnv();
        File.WriteAllBytes(env.PathOf("tumblehold.vesk"), bytes);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var record = PlayerData.LoadLast();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 64L << 20, kind + ": " + allocated + " bytes allocated");
        Assert.Equal(1f, record.master_volume);
        Assert.True(env.Logged(LogType.Error, "[SaveTool] Legacy load failed"), kind);
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(env.DataDir, "tumblehold.vesk.*.bad"))));
        Assert.False(File.Exists(env.PathOf("tumblehold.vesk")));
    }
}
