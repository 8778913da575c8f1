using Engine;

namespace Engine.Tests.Loop;

public sealed class FrameBudgetTests
{
    [Theory]
    [InlineData(1f / 120, 4f, 1.25f)] // a fast frame: its share, well under the ceiling
    [InlineData(1f / 120, 1f, 1f)] // the work's own ceiling holds
    [InlineData(1f / 20, 4f, 4f)] // a slow machine gets the whole ceiling
    [InlineData(1f / 1000, 4f, FrameBudget.FloorMs)] // never so little the work stalls
    public void The_budget_is_a_share_of_the_recent_frames_up_to_the_ceiling(float frameSeconds, float ceilingMs, float expectedMs)
    {
        Time.Reset();
        Assert.Equal(ceilingMs, FrameBudget.Ms(ceilingMs)); // nothing measured yet
        for (int i = 0; i < 200; i++) Time.BeginFrame(frameSeconds);
        Assert.Equal(expectedMs, FrameBudget.Ms(ceilingMs), 0.01f);
        Time.Reset();
    }

    [Fact]
    public void One_long_frame_hardly_widens_the_next_frames_budget()
    {
        Time.Reset();
        for (int i = 0; i < 200; i++) Time.BeginFrame(1f / 120);
        float steady = FrameBudget.Ms(4f);
        Time.BeginFrame(0.3f);
        Assert.InRange(FrameBudget.Ms(4f), steady, steady * 1.25f);
        Time.Reset();
    }
}
