/*
 * Runs the game as a child process in awkward conditions and checks its exit code and output. Game
 * prepares the command, the test adjusts its environment or arguments, and RunToEnd starts it and
 * collects what it printed. DamagedAssetTests uses the same helpers on a private copy of the
 * install with one data file spoilt, and other test classes borrow them too.
 */
using System.Diagnostics;

namespace App.Tests;

/// <summary>The program run as a user runs it: without a display, with a wrong scene.</summary>
public sealed class ProgramEdgeTests
{
    private static string GameDll => Path.Combine(AppContext.BaseDirectory, "Vesk.dll");

    /// <summary>
    /// Prepares a launch without starting it. DISPLAY is left as inherited, so a caller that needs
    /// a certain display sets it before the start.
    /// </summary>
    internal static ProcessStartInfo Game(string dataDir, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Must stay the first argument: DamagedAssetTests replaces entry 0 to run its copied
        // install.
        psi.ArgumentList.Add(GameDll);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["VESK_AUDIO"] = "off";
        return psi;
    }

    /// <summary>
    /// Runs the process to its end and returns its exit code with all standard output followed by
    /// all standard error, not interleaved as printed. A run that outlasts the patience is killed
    /// with its children and throws.
    /// </summary>
    internal static (int code, string output) RunToEnd(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        // Both streams are read before the wait begins; otherwise a full pipe would block the game
        // and it would never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(WindowSmokeTests.Patience))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not exit");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Only makes up a unique path, so parallel runs don't meet; the folder is not created here.
    /// </summary>
    internal static string NewDataDir() => Path.Combine(Path.GetTempPath(), "vesk-edge-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Covers DISPLAY being unset and DISPLAY naming a server that is not expected to exist.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(":987")]
    public void WithoutADisplayTheProgramSaysSoInOneLineAndFails(string? display)
    {
        var psi = Game(NewDataDir());
        // The start info begins with this process's environment, so both variables must be removed
        // or the game could find the developer's own display.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        var (code, output) = RunToEnd(psi);
        Assert.NotEqual(0, code);
        // Compares the whole trimmed output, so one extra line on either stream fails the test.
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
}

/// <summary>A damaged data asset in a copy of the install, played on its own display (side by side with the other edges).</summary>
public sealed class DamagedAssetTests
{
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
        // The damage is done in a copy because other tests run from the shared build folder at the
        // same time.
        var install = Path.Combine(Path.GetTempPath(), "vesk-install-" + Guid.NewGuid().ToString("N"));
        var dataDir = ProgramEdgeTests.NewDataDir();
        try
        {
            CopyFolder(AppContext.BaseDirectory, install);
            var path = Path.Combine(install, "Data", file);
            var text = File.ReadAllText(path);
            if (find.Length == 0)
                text = text[..(text.Length / 2)];
            else
            {
                // Without this check, a reworded asset would make the replacement do nothing and
                // the game would run on sound data.
                Assert.Contains(find, text, StringComparison.Ordinal);
                text = text.Replace(find, replace, StringComparison.Ordinal);
            }
            File.WriteAllText(path, text);

            using var xvfb = XServer.Start();
            var psi = ProgramEdgeTests.Game(dataDir, "--frames", "150");
            // Points the launch at the copy, whose Data folder holds the damaged file.
            psi.ArgumentList[0] = Path.Combine(install, "Vesk.dll");
            psi.Environment["DISPLAY"] = xvfb.Display;
            var (code, output) = ProgramEdgeTests.RunToEnd(psi);

            Assert.True(code == 0, $"exit code {code}\n{output}");
            // The message names the asset without its extension: Items/Weapons.json is reported as
            // Items/Weapons.
            var asset = file[..^".json".Length];
            Assert.Contains("Data asset '" + asset + "'", output, StringComparison.Ordinal);
            Assert.Contains("Starting the game refused", output, StringComparison.Ordinal);
            Assert.DoesNotContain("Unhandled", output, StringComparison.Ordinal);
            Assert.DoesNotContain("[exception]", output, StringComparison.Ordinal);
            // The folder may never have been created, and listing a missing one throws, so
            // existence is tested first. Empty folders are accepted; a single file is not.
            Assert.False(Directory.Exists(dataDir) && Directory.EnumerateFiles(dataDir, "*", SearchOption.AllDirectories).Any(),
                "something was saved on damaged data");
        }
        finally
        {
            try { Directory.Delete(install, true); } catch (IOException) { }
            // A folder that was never created raises DirectoryNotFoundException, which is an
            // IOException and so is ignored.
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // The folder tree is made before the files, since File.Copy does not create missing
        // folders.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Covers a source without subfolders, where the loop above creates nothing; it does
        // nothing when the folder exists.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
