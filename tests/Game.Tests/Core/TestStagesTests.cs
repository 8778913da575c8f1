/*
 * Checks how TestStages reads a comma-separated list and which stage it treats as current; the
 * list and the build flag are static, so Dispose restores them.
 */
using Vesk.Content.Core;

namespace Vesk.Tests.Core;

public sealed class TestStagesTests : IDisposable
{
    private readonly bool _testBuild = SingletonSceneBuilder.TestBuild;

    public void Dispose()
    {
        SingletonSceneBuilder.TestBuild = _testBuild;
        TestStages.Reset();
    }

    [Fact]
    public void A_list_keeps_its_known_stages_in_order_and_leaves_out_a_name_that_would_never_end()
    {
        SingletonSceneBuilder.TestBuild = true;
        // The unknown name is dropped. Vehicles, trimmed of its space, comes first and is current,
        // while creatures-night is listed but not yet wanted.
        TestStages.Reset(" vehicles, nowhere ,ui,,creatures-night");
        Assert.Equal(TestStages.Vehicles, TestStages.Current);
        Assert.True(TestStages.Wants(TestStages.Vehicles) && !TestStages.Wants(TestStages.Ui));
        Assert.True(TestStages.Lists(TestStages.CreaturesNight) && !TestStages.Lists(TestStages.CreaturesDay) && !TestStages.Lists("nowhere"));

        // Outside the test build a list runs nothing.
        SingletonSceneBuilder.TestBuild = false;
        Assert.False(TestStages.Listed);
        Assert.Null(TestStages.Current);
    }
}
