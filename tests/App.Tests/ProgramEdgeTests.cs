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
    public void SigtermDuringPlaySavesTheWorldAndThePlayerBeforeExiting()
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
                // Twice at once, as wrappers such as timeout deliver it (to the child, then to its group).
                Assert.Equal(0, kill(game.Id, SigTerm));
                Assert.Equal(0, kill(game.Id, SigTerm));
                Assert.True(game.WaitForExit(60_000), "the game did not exit after SIGTERM");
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

    private static string Joined(List<string> lines)
    {
        lock (lines) return string.Join("\n", lines);
    }
}
