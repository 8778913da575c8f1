using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// One game process for the in-world stages: the interface's popups, the creatures by day and by
/// night and the vehicles play one after another (a fresh game scene each), so their tests share
/// one boot. Each test reads its own stage's lines and frames from the run.
/// </summary>
public sealed class GameStages : IDisposable
{
    public const string List = "ui,creatures-day,creatures-night,vehicles";

    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "vesk-stages-" + Guid.NewGuid().ToString("N"));
    public int ExitCode { get; }
    public string Output { get; }

    public GameStages()
    {
        Directory.CreateDirectory(Dir);
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vesk.dll"), "--data-dir", Path.Combine(Dir, "data") })
            psi.ArgumentList.Add(a);
        psi.Environment["VESK_TEST_BUILD"] = "1";
        psi.Environment["VESK_STAGES"] = List;
        psi.Environment["VESK_STAGE_DIR"] = Dir;
        using var x = XServer.Start();
        (ExitCode, Output) = x.Run(psi, WindowSmokeTests.Patience);
    }

    /// <summary>The run's lines of one stage's tag ("[UiStage]" and the like).</summary>
    public List<string> Lines(string tag) =>
        Output.Split('\n').Where(l => l.Contains(tag, StringComparison.Ordinal)).Select(l => l.Trim()).ToList();

    /// <summary>A saved frame of the run, checked to show more than a cleared screen.</summary>
    public void AssertRealFrame(string name)
    {
        var path = Path.Combine(Dir, name + ".png");
        Assert.True(File.Exists(path), $"no frame {name} was saved\n{Output}");
        var img = PngImage.Load(path);
        Assert.True(img.DistinctColours() >= 4 && img.DominantShare() < 0.9, $"the frame {name} is blank");
    }

    public void AssertExitedCleanly() => Assert.True(ExitCode == 0, $"exit code {ExitCode}\n{Output}");

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

[CollectionDefinition(Name)]
public sealed class GameStagesCollection : ICollectionFixture<GameStages>
{
    public const string Name = "game stages";
}
