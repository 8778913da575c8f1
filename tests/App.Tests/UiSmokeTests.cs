using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// The interface's stage under Xvfb in the test build: once the world is in, every popup opens in
/// turn (settings with the controls list, the item popup, the model catalogue, each shop tab, the
/// character popup, the refill offer, the death popup), a frame of each is saved and checked.
/// </summary>
public sealed class UiSmokeTests
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vesk.dll");

    private static (int code, string output) Run(string dataDir, string shots)
    {
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { GameDll, "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        psi.Environment["VESK_TEST_BUILD"] = "1";
        psi.Environment["VESK_UI_STAGE"] = "popups";
        psi.Environment["VESK_UI_STAGE_SHOTS"] = shots;
        using var x = XServer.Start();
        return x.Run(psi, WindowSmokeTests.Patience);
    }

    [Fact]
    public void EveryPopupOpensOverTheWorldAndDrawsARealFrame()
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "vesk-ui-" + Guid.NewGuid().ToString("N"));
        string shots = Path.Combine(Path.GetTempPath(), "vesk-ui-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(shots);
        var (code, output) = Run(dataDir, shots);
        Assert.True(code == 0, $"exit code {code}\n{output}");
        try
        {
            var lines = output.Split('\n').Where(l => l.Contains("[UiStage]", StringComparison.Ordinal)).ToList();
            Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"hud hotbar [1-9] blocks, 9 key hints"));
            Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"settings shown True controls [1-9]\d*"));
            Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"items shown True cells [1-9]\d*"));
            Assert.Contains(lines, l => l.Contains("catalogue shown True", StringComparison.Ordinal));
            foreach (var tab in new[] { "shop0", "shop1", "shop2" })
                Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, tab + @" shown True packs [1-9]"));
            Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"character shown True costumes [1-9]"));
            Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"refill shown True time \d\d:\d\d"));
            Assert.Contains(lines, l => l.Contains("death shown True counting True", StringComparison.Ordinal));
            foreach (var name in new[] { "hud", "settings", "items", "catalogue", "shop0", "shop1", "shop2", "character", "refill", "death" })
            {
                var shot = Path.Combine(shots, name + ".png");
                Assert.True(File.Exists(shot), $"no frame of {name}\n{output}");
                var img = PngImage.Load(shot);
                Assert.True(img.DistinctColours() >= 4 && img.DominantShare() < 0.9, $"the frame of {name} is blank");
            }
        }
        finally
        {
            try { Directory.Delete(shots, true); } catch (IOException) { }
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}
