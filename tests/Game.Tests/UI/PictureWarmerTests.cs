using Engine;
using Vesk.Content.UI;
using Vesk.UI;

namespace Vesk.Tests.UI;

public class PictureWarmerTests
{
    [Theory]
    // budget (ms), frames until all are painted at most
    [InlineData(0f, 4)]
    [InlineData(1000f, 1)]
    public void Pictures_are_painted_within_the_frame_budget_each_once_and_then_the_warmer_stops(float budgetMs, int frames)
    {
        var host = new HeadlessHost();
        var made = new Dictionary<string, int>();
        var names = new[] { "warm.a", "warm.b", "warm.c", "warm.d" };
        foreach (var n in names)
        {
            made[n] = 0;
            string name = n;
            UISpriteLibrary.Register(name, () => { made[name]++; return null; });
        }
        var warmer = new GameObject("warmer").AddComponent<PictureWarmer>();
        warmer.names = names;
        warmer.budgetMs = budgetMs;
        host.Step();
        // With no time to give, one picture a frame still goes.
        Assert.True(warmer.painted >= 1);
        if (budgetMs == 0f) Assert.Equal(1, warmer.painted);
        host.Steps(frames);
        Assert.Equal(names.Length, warmer.painted);
        Assert.False(warmer.enabled);
        // Made once: a later ask finds the painted picture.
        foreach (var n in names) UISpriteLibrary.Get(n);
        Assert.All(names, n => Assert.Equal(1, made[n]));
    }
}
