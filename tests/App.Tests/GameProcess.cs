using System.Diagnostics;
using System.Runtime.InteropServices;

namespace App.Tests;

/// <summary>
/// The game running on a test's X server, its output read line by line as it comes, so a test can
/// wait for the state the game reports instead of for a time. Killed when disposed if still running.
/// </summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly string _dataDir;
    private readonly bool _ownsDataDir;

    public GameProcess(XServer x, params string[] args) : this(x, null, null, args)
    {
    }

    /// <summary>The game with the given environment and data folder (a fresh private one when null, removed when disposed).</summary>
    public GameProcess(XServer x, IReadOnlyDictionary<string, string>? environment, string? dataDir, params string[] args)
    {
        _ownsDataDir = dataDir == null;
        _dataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "vesk-game-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vesk.dll"));
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(_dataDir);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["VESK_AUDIO"] = "off";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        _process = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;

    public string Output
    {
        get { lock (_lines) return string.Join("\n", _lines); }
    }

    private void Add(string? line)
    {
        if (line == null) return;
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    /// <summary>Waits until the lines so far satisfy the condition; fails with the output when the game exits or the patience runs out first.</summary>
    public void WaitFor(string what, Func<IReadOnlyList<string>, bool> condition, TimeSpan? patience = null)
    {
        var end = DateTime.UtcNow + (patience ?? WindowSmokeTests.Patience);
        lock (_lines)
        {
            while (!condition(_lines))
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || _process.HasExited)
                    Assert.Fail($"waited for {what}{(_process.HasExited ? " (the game exited)" : "")}:\n{string.Join("\n", _lines)}");
                Monitor.Wait(_lines, left < TimeSpan.FromMilliseconds(200) ? left : TimeSpan.FromMilliseconds(200));
            }
        }
    }

    /// <summary>Waits for a line containing the text among the lines from number <paramref name="after"/> on; returns the number of the line after it.</summary>
    public int WaitForLine(string text, int after = 0, TimeSpan? patience = null)
    {
        int Found(IReadOnlyList<string> lines)
        {
            for (int i = after; i < lines.Count; i++)
                if (lines[i].Contains(text, StringComparison.Ordinal)) return i;
            return -1;
        }
        WaitFor("'" + text + "'", lines => Found(lines) >= 0, patience);
        lock (_lines) return Found(_lines) + 1;
    }

    public int LineCount
    {
        get { lock (_lines) return _lines.Count; }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// Ends the game as a desktop logging out does (SIGTERM: it saves, draws a last frame and quits)
    /// and waits for it to exit; its exit code.
    /// </summary>
    public int Quit(TimeSpan? patience = null)
    {
        Assert.True(kill(_process.Id, 15) == 0, "SIGTERM could not be sent:\n" + Output);
        Assert.True(_process.WaitForExit(patience ?? TimeSpan.FromMinutes(1)), "the game did not quit on SIGTERM:\n" + Output);
        // Without a time limit the wait also drains the output readers.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(true);
        _process.WaitForExit(10_000);
        _process.Dispose();
        if (_ownsDataDir)
            try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
