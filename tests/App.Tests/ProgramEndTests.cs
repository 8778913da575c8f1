using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine;

namespace App.Tests;

/// <summary>
/// The ways a game in play is ended from outside (a signal, the window closed or cut, the display
/// gone): each must save the world and the player first. The saved player file is read back in this
/// process under the in-process lock.
/// </summary>
public sealed class ProgramEndTests
{
    private static ProcessStartInfo Game(string dataDir) => ProgramEdgeTests.Game(dataDir);

    private static string NewDataDir() => ProgramEdgeTests.NewDataDir();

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
            // In play once the session has its world loaded (the player in it, the spawner started).
            game.OutputDataReceived += (_, e) => { if (e.Data == null) return; lock (lines) lines.Add(e.Data); if (e.Data.Contains("OnWorldLoaded", StringComparison.Ordinal)) worldOpen.Set(); };
            game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) lines.Add(e.Data); };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            try
            {
                Assert.True(worldOpen.Wait(WindowSmokeTests.Patience), "the first world never opened:\n" + Joined(lines));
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
            lock (InProcessEngine.Gate)
            {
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
