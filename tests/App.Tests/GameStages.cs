using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// One game process for several in-world stages: they play one after another (a fresh game scene
/// each), so their tests share one boot. Each test reads its own stage's lines and frames from the
/// run. The lists are split so that their processes take about as long and run side by side.
/// </summary>
public abstract class GameStages : IDisposable
{
    public string Dir { get; } = Path.Combine(Path.GetTempPath(), "vesk-stages-" + Guid.NewGuid().ToString("N"));
    public int ExitCode { get; }
    public string Output { get; }

    protected GameStages(string list)
    {
        Directory.CreateDirectory(Dir);
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vesk.dll"), "--data-dir", Path.Combine(Dir, "data") })
            psi.ArgumentList.Add(a);
        psi.Environment["VESK_TEST_BUILD"] = "1";
        psi.Environment["VESK_STAGES"] = list;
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

/// <summary>The interface's popups and the creatures by day and by night.</summary>
public sealed class PopupAndCreatureStages() : GameStages("ui,creatures-day,creatures-night");

/// <summary>The vehicles, the hook and a costume change: the longest stage, alone in its process.</summary>
public sealed class VehicleStages() : GameStages("vehicles");

[CollectionDefinition(Name)]
public sealed class PopupAndCreatureStagesCollection : ICollectionFixture<PopupAndCreatureStages>
{
    public const string Name = "popup and creature stages";
}

[CollectionDefinition(Name)]
public sealed class VehicleStagesCollection : ICollectionFixture<VehicleStages>
{
    public const string Name = "vehicle stages";
}
