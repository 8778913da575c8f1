using System.Diagnostics;

namespace App.Tests;

/// <summary>
/// A private X server for one window test. Xvfb picks a free display number itself (-displayfd),
/// so tests and other programs starting X servers at the same moment never race for one, as
/// xvfb-run -a does; the server stops when disposed. It never resets (-noreset): by default an X
/// server starts over each time its last client leaves, and the probe below is such a client.
/// </summary>
internal sealed class XServer : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _errors;

    public string Display { get; }

    private XServer(Process process, Task<string> errors, string display)
    {
        _process = process;
        _errors = errors;
        Display = display;
    }

    public static XServer Start(int width = 1280, int height = 720)
    {
        Assert.True(File.Exists("/usr/bin/Xvfb"), "Xvfb is needed for the window tests (apt-get install xvfb)");
        string tried = "";
        // A server that gave its number but takes no client (seen once with two test runs side by side:
        // the game found no display) is stopped and another started; the window test itself never reruns.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo("Xvfb", $"-displayfd 1 -screen 0 {width}x{height}x24 -nolisten tcp -noreset")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            var x = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
            var errors = x.StandardError.ReadToEndAsync();
            var number = x.StandardOutput.ReadLineAsync();
            // A loaded machine can take a while to start a server; a dead one never answers.
            if (!number.Wait(TimeSpan.FromSeconds(60)) || string.IsNullOrWhiteSpace(number.Result))
            {
                Stop(x);
                Assert.Fail("Xvfb gave no display number: " + (errors.IsCompleted ? errors.Result : ""));
            }
            var display = number.Result!.Trim();
            if (TakesClients(display, x)) return new XServer(x, errors, ":" + display);
            tried += " :" + display;
            Stop(x);
        }
        Assert.Fail("no Xvfb server took a client (tried" + tried + ")");
        return null!;
    }

    /// <summary>
    /// Whether a real X client opens the display within ten seconds: xdotool goes through Xlib as
    /// the game's window library does (a bare socket can reach a listener that still refuses the
    /// X handshake); without xdotool, whether the server's local socket accepts a connection.
    /// </summary>
    private static bool TakesClients(string display, Process server)
    {
        bool xlib = File.Exists("/usr/bin/xdotool");
        var end = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < end && !server.HasExited)
        {
            if (xlib ? OpensWithXlib(display) : SocketAccepts(display)) return true;
            Thread.Sleep(50);
        }
        return false;
    }

    private static bool OpensWithXlib(string display)
    {
        var psi = new ProcessStartInfo("xdotool", "getdisplaygeometry") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = ":" + display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi);
        if (p == null) return false;
        p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(10_000)) { p.Kill(); return false; }
        return p.ExitCode == 0;
    }

    private static bool SocketAccepts(string display)
    {
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint("/tmp/.X11-unix/X" + display));
            return true;
        }
        catch (System.Net.Sockets.SocketException) { return false; }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// Asks the server to end (it then removes its lock file and socket), and kills it when it does
    /// not: a killed server leaves both behind for the next one to clear.
    /// </summary>
    private static void Stop(Process server)
    {
        if (!server.HasExited)
        {
            kill(server.Id, 15);
            if (!server.WaitForExit(5_000)) server.Kill();
        }
        server.WaitForExit(10_000);
    }

    /// <summary>Runs a program on this display to its end (killed after <paramref name="timeout"/>), with its output.</summary>
    public (int code, string output) Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.Environment["DISPLAY"] = Display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException(psi.FileName + " did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(true);
            p.WaitForExit(10_000);
            throw new TimeoutException($"{psi.FileName} did not exit within {timeout.TotalSeconds:F0} s\n{Completed(stdout)}{Completed(stderr)}");
        }
        p.WaitForExit();
        string output = stdout.Result + stderr.Result;
        // A client that could not open the display says so; what became of the server goes with it.
        if (output.Contains("Failed to open display", StringComparison.Ordinal) || output.Contains("Can't open display", StringComparison.Ordinal))
            output += $"\n[x server {Display}: " + (_process.HasExited ? $"exited with {_process.ExitCode}" : "running") +
                      (_errors.IsCompleted ? "; its errors: " + _errors.Result : "") + "]";
        return (p.ExitCode, output);
    }

    /// <summary>Runs xdotool on this display to its end; its output, or a failure naming the command.</summary>
    public string Tool(params string[] args)
    {
        Assert.True(File.Exists("/usr/bin/xdotool"), "xdotool is needed for the real input test (apt-get install xdotool)");
        var psi = new ProcessStartInfo("xdotool");
        foreach (var a in args) psi.ArgumentList.Add(a);
        var (code, output) = Run(psi, TimeSpan.FromMinutes(2));
        Assert.True(code == 0, $"xdotool {string.Join(' ', args)} failed ({code}): {output}");
        return output.Trim();
    }

    private static string Completed(Task<string> output) => output.Wait(TimeSpan.FromSeconds(5)) ? output.Result : "";

    private bool _disposed;

    /// <summary>Stops the server; a second call (a test that pulled the display away early) does nothing.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop(_process);
        _process.Dispose();
    }
}
