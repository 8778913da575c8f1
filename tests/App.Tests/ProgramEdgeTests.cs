using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;

namespace App.Tests;

/// <summary>The program run as a user runs it: without a display, with a wrong scene, stopped by a signal.</summary>
[Collection(InProcessEngine.Name)]
public sealed class ProgramEdgeTests
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vesk.dll");

    private static ProcessStartInfo Game(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(GameDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["VESK_AUDIO"] = "off";
        return psi;
    }

    private static (int code, string output) RunToEnd(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(WindowSmokeTests.Patience))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "vesk-edge-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void WithoutADisplayTheProgramSaysSoInOneLineAndFails(string? display)
    {
        var psi = Game(NewDataDir());
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        var (code, output) = RunToEnd(psi);
        Assert.NotEqual(0, code);
        Assert.Equal("no display: set DISPLAY, or run under xvfb-run", output.Trim());
    }

    [Fact]
    public void AnUnknownSceneListsTheScenesThereAre()
    {
        var (code, output) = RunToEnd(Game(NewDataDir(), "--scene", "nowhere"));
        Assert.Equal(2, code);
        Assert.Contains("unknown scene 'nowhere'", output);
        Assert.Contains("LoadingScene", output);
        Assert.Contains("engine-demo", output);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private const int SigTerm = 15;

    [Fact]
    public void SigtermDuringPlaySavesTheWorldAndThePlayerBeforeExiting() =>
        PlayThenEnd((game, _) =>
        {
            // Twice at once, as wrappers such as timeout deliver it (to the child, then to its group).
            Assert.Equal(0, kill(game.Id, SigTerm));
            Assert.Equal(0, kill(game.Id, SigTerm));
        });

    [Theory]
    [InlineData("windowclose")] // another program destroys the game's window
    [InlineData("windowkill")]  // another program cuts the game's connection to the display
    public void LosingTheWindowDuringPlaySavesTheWorldAndThePlayerBeforeExiting(string xdotool) =>
        PlayThenEnd((_, x) =>
        {
            var psi = new ProcessStartInfo("sh") { ArgumentList = { "-c", "xdotool " + xdotool + " $(xdotool search --name Vesk | head -1)" } };
            var (code, output) = x.Run(psi, TimeSpan.FromMinutes(1));
            Assert.True(code == 0, "xdotool failed: " + output);
        });

    [Fact]
    public void TheDisplayGoingAwayDuringPlaySavesTheWorldAndThePlayerBeforeExiting() =>
        PlayThenEnd((_, x) => x.Dispose());

    /// <summary>A first launch into a world, some play, <paramref name="end"/>; then the exit must be clean and both files saved.</summary>
    private static void PlayThenEnd(Action<Process, XServer> end)
    {
        var dataDir = NewDataDir();
        using var xvfb = XServer.Start();
        var display = xvfb.Display;
        try
        {
            var psi = Game(dataDir);
            psi.Environment["DISPLAY"] = display;
            psi.Environment["VESK_TEST_BUILD"] = "1";
            using var game = Process.Start(psi)!;
            var lines = new List<string>();
            var worldOpen = new ManualResetEventSlim();
            game.OutputDataReceived += (_, e) => { if (e.Data == null) return; lock (lines) lines.Add(e.Data); if (e.Data.Contains("Starting a fresh world", StringComparison.Ordinal)) worldOpen.Set(); };
            game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            try
            {
                Assert.True(worldOpen.Wait(WindowSmokeTests.Patience), "the first world never opened:\n" + Joined(lines));
                Thread.Sleep(3000); // some play
                end(game, xvfb);
                Assert.True(game.WaitForExit(60_000), "the game did not exit:\n" + Joined(lines));
                game.WaitForExit();
            }
            finally
            {
                if (!game.HasExited) game.Kill(true);
            }
            var output = Joined(lines);
            Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{output}");

            var worlds = Directory.GetFiles(Path.Combine(dataDir, "SavedWorlds"), "*.bytes");
            var world = Assert.Single(worlds);
            Assert.True(new FileInfo(world).Length > 0);
            Application.SetDataPathOverride(dataDir);
            try
            {
                Vesk.PlayerData.Unload();
                var player = Vesk.PlayerData.Load("tumblehold");
                Assert.NotNull(player);
                Assert.Equal(1, player!.firstTimeOpenApp);
                var record = Assert.Single(player.GetListCreativeMap());
                Assert.Equal(Path.GetFileNameWithoutExtension(world), record.id);
            }
            finally
            {
                Vesk.PlayerData.Unload();
                Application.SetDataPathOverride(null);
            }
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>Game file, text to find (empty: cut the file in half) and its replacement.</summary>
    public static TheoryData<string, string, string> DamagedAssets() => new()
    {
        { "Items/Catalogue.json", "", "" },
        { "Items/Weapons.json", "\"dame\": 14", "\"dame\": \"fourteen\"" },
        { "Vehicles/Vehicles.json", "", "" },
        { "Core/DefaultData.json", "\"maxHp\": 100", "\"maxHp\": \"a hundred\"" },
    };

    [Theory]
    [MemberData(nameof(DamagedAssets))]
    public void ADamagedDataAssetIsNamedNothingIsSavedAndTheGameExitsCleanly(string file, string find, string replace)
    {
        var install = Path.Combine(Path.GetTempPath(), "vesk-install-" + Guid.NewGuid().ToString("N"));
        var dataDir = NewDataDir();
        try
        {
            CopyFolder(AppContext.BaseDirectory, install);
            var path = Path.Combine(install, "Data", file);
            var text = File.ReadAllText(path);
            if (find.Length == 0)
                text = text[..(text.Length / 2)];
            else
            {
                Assert.Contains(find, text, StringComparison.Ordinal);
                text = text.Replace(find, replace, StringComparison.Ordinal);
            }
            File.WriteAllText(path, text);

            using var xvfb = XServer.Start();
            var psi = Game(dataDir, "--frames", "150");
            psi.ArgumentList[0] = Path.Combine(install, "Vesk.dll");
            psi.Environment["DISPLAY"] = xvfb.Display;
            var (code, output) = RunToEnd(psi);

            Assert.True(code == 0, $"exit code {code}\n{output}");
            var asset = file[..^".json".Length];
            Assert.Contains("Data asset '" + asset + "'", output, StringComparison.Ordinal);
            Assert.Contains("Starting the game refused", output, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled", output, StringComparison.Ordinal);
            Assert.DoesNotContain("[exception]", output, StringComparison.Ordinal);
            Assert.False(Directory.Exists(dataDir) && Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories).Any(),
                "something was saved on damaged data");
        }
        finally
        {
            try { Directory.Delete(install, true); } catch (IOException) { }
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }

    private static string Joined(List<string> lines)
    {
        lock (lines) return string.Join("\n", lines);
    }
}
