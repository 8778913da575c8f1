using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>
/// The interface's stage under Xvfb in the test build: once the world is in, every popup opens in
/// turn (settings with the controls list, the item popup, the model catalogue, each shop tab, the
/// character popup, the refill offer, the death popup), a frame of each is saved and checked.
/// </summary>
[Collection(PopupAndCreatureStagesCollection.Name)]
public sealed class UiSmokeTests(PopupAndCreatureStages run)
{
    [Fact]
    public void EveryPopupOpensOverTheWorldAndDrawsARealFrame()
    {
        run.AssertExitedCleanly();
        var lines = run.Lines("[UiStage]");
        Assert.Contains(lines, l => Regex.IsMatch(l, @"hud hotbar [1-9] blocks, 9 key hints"));
        Assert.Contains(lines, l => Regex.IsMatch(l, @"settings shown True controls [1-9]\d*"));
        Assert.Contains(lines, l => Regex.IsMatch(l, @"items shown True cells [1-9]\d*"));
        Assert.Contains(lines, l => l.Contains("catalogue shown True", StringComparison.Ordinal));
        foreach (var tab in new[] { "shop0", "shop1", "shop2" })
            Assert.Contains(lines, l => Regex.IsMatch(l, tab + @" shown True packs [1-9]"));
        Assert.Contains(lines, l => Regex.IsMatch(l, @"character shown True costumes [1-9]"));
        Assert.Contains(lines, l => Regex.IsMatch(l, @"refill shown True time \d\d:\d\d"));
        Assert.Contains(lines, l => l.Contains("death shown True counting True", StringComparison.Ordinal));
        foreach (var name in new[] { "hud", "settings", "items", "catalogue", "shop0", "shop1", "shop2", "character", "refill", "death" })
            run.AssertRealFrame(name);
    }
}
