/*
 * Starts the game: Main reads the options, picks the data folder, starts reading the data files,
 * checks for a display and then hands control to the desktop host, which calls back to load the
 * first scene. The order matters, because whatever can fail without a window is dealt with before
 * the host is made. The exit code is 0 for help, 2 for a bad command line or an unknown scene, 1
 * for no display, and otherwise what the host returns. CommandLine turns the arguments into typed,
 * range-checked values.
 */
using System.Globalization;
using Engine;
using Engine.Desktop;
using Vesk.App.Showcase;
using Vesk.Content;

namespace Vesk.App;

public static class Program
{
    public const string BootScene = "LoadingScene";

    public static int Main(string[] args)
    {
        // The defaults cover the worker threads started later and the last assignment covers this
        // one, so numbers read and write the same on any machine (1.5, not 1,5).
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        if (!CommandLine.TryParse(args, out var cmd, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cmd.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        // Null when --data-dir was not given. It has to be set before the reading below starts on
        // other threads.
        Application.SetDataPathOverride(cmd.DataDir);
        // The data files are read on worker threads from here on; a launch into the boot registers
        // the content once the window is open, so the reading goes on while the window opens.
        ContentModules.PrepareReading();
        if (cmd.Scene is { } asked)
        {
            // A named scene can only be checked against a filled registry, so registration comes
            // early here; a mistyped name then ends with the list of names, before a display is
            // needed.
            Register();
            if (!SceneManager.IsRegistered(asked))
            {
                Console.Error.WriteLine($"unknown scene '{asked}'; the scenes are: {string.Join(", ", SceneManager.RegisteredNames())}");
                return 2;
            }
        }

        // Without a display the window library would crash the process.
        if (DisplayProbe.Problem() is { } noWindow)
        {
            Console.Error.WriteLine(noWindow);
            return 1;
        }

        // VSync is on only without --frames, so a run of a fixed number of frames is not held to
        // the screen's refresh rate.
        var host = new DesktopHost(new DesktopHostOptions
        {
            Width = cmd.Width,
            Height = cmd.Height,
            Frames = cmd.Frames,
            ScreenshotPath = cmd.ScreenshotPath,
            VSync = cmd.Frames is null,
        });
        host.AddDiscoveredModules();
        // Disposed when Main returns, that is after host.Run has finished, so the signals are
        // handled for the whole run.
        using var signals = new QuitSignals();
        return host.Run(() =>
        {
            Register();
            // Falls from --scene to the boot scene and then to the engine demo, which
            // Showcases.RegisterAll registers; Register must therefore have run first.
            SceneManager.LoadScene(cmd.Scene ?? (SceneManager.IsRegistered(BootScene) ? BootScene : "engine-demo"));
        });
    }

    private static bool s_registered;

    /// <summary>
    /// Reached from two places when --scene is given: the name check and the host's callback. The
    /// flag makes the second call do nothing.
    /// </summary>
    private static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        ContentModules.RegisterAll();
        Showcases.RegisterAll();
    }
}

/// <summary>The game's command line.</summary>
public sealed class CommandLine
{
    public const string Usage =
        "usage: Vesk [--frames N] [--screenshot PATH] [--scene NAME] [--data-dir PATH] [--width W] [--height H]";

    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Help { get; private set; }

    /// <summary>
    /// Stops at the first error, leaving result partly filled, so use it only on true. A repeated
    /// option keeps its last value, and --help does not end the loop: a bad option after it still
    /// fails.
    /// </summary>
    public static bool TryParse(string[] args, out CommandLine result, out string error)
    {
        result = new CommandLine();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index on, so a value is not read again as an option. At the end
            // of the arguments it gives null, which the callers' checks reject like a bad value.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--help" or "-h":
                    result.Help = true;
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int f) || f < 1) { error = "--frames needs a positive whole number"; return false; }
                    result.Frames = f;
                    break;
                case "--screenshot":
                    result.ScreenshotPath = Next();
                    if (string.IsNullOrWhiteSpace(result.ScreenshotPath)) { error = "--screenshot needs a path"; return false; }
                    break;
                case "--scene":
                    result.Scene = Next();
                    if (string.IsNullOrWhiteSpace(result.Scene)) { error = "--scene needs a name"; return false; }
                    break;
                case "--data-dir":
                    result.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(result.DataDir)) { error = "--data-dir needs a path"; return false; }
                    break;
                case "--width":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int w) || w < 320) { error = "--width needs a number of at least 320"; return false; }
                    result.Width = w;
                    break;
                case "--height":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int h) || h < 240) { error = "--height needs a number of at least 240"; return false; }
                    result.Height = h;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return false;
            }
        }
        return true;
    }
}
