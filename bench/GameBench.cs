using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// The game's own world view: the "CreativeMode" scene entered straight from the whole-run
/// objects (no menus), with the scene's camera, sky, fog, clouds, HUD, window flags and quality
/// preset, in a Village and a City world of fixed seeds. The scene's main camera is driven along
/// fixed paths (a circle in both worlds, a street walk in the City) over whatever object owns it.
/// Each world runs in its own process so memory figures are its own; run under xvfb-run.
/// Options: --distance N (6), --world village|city (both), --seconds S per path (30),
/// --shots DIR (frames saved along the paths), --fov DEGREES (forced on the camera, to compare
/// scenes whose cameras differ), --msaa N (multisampling asked of the renderer), --held (a path
/// that holds the last path's first pose still: frames whose work and view do not change),
/// --all-chunks (every chunk in view drawn, those hidden behind others too, to compare),
/// --whole-meshes (distant chunks drawn from their own cells, not coarse, to compare).
/// </summary>
public sealed class GameBench : IBenchGroup
{
    public string Name => "game";

    public void Run(BenchReport report)
    {
        var options = GameBenchOptions.Parse(Program.Options);
        if (options.Child is { } world)
        {
            Environment.ExitCode = new GameBenchRun(options, world, report).Run();
            return;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("game: skipped (no display; run under xvfb-run)");
            return;
        }
        foreach (var w in options.Worlds) RunChild(w);
        // A new player's own view, settings and first launch (the flight has its own group).
        foreach (var w in options.Worlds) RunChild(w + "-player");
        RunChild("first-launch");
    }

    /// <summary>Runs one world in a fresh process of this program and passes its figures on.</summary>
    internal static void RunChild(string world)
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(GameBench).Assembly.Location);
        psi.ArgumentList.Add("game");
        foreach (var a in Program.Options) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(world);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the bench could not start itself");
        var err = p.StandardError.ReadToEndAsync();
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith("game.", StringComparison.Ordinal)) Console.WriteLine(line);
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.WriteLine($"game: the {world} run failed (exit {p.ExitCode})\n{err.Result}");
        else if (Environment.GetEnvironmentVariable("VESK_BENCH_ALLOCS") == "1") Console.Error.Write(err.Result);
    }
}

internal sealed class GameBenchOptions
{
    public int Distance = 6;
    public float Seconds = 30f;
    /// <summary>Seconds of the player's walk (the player's-view runs) and of the flight.</summary>
    public float WalkSeconds = 60f, FlightSeconds = 600f;
    public string[] Worlds = ["village", "city"];
    public string? Child;
    public string? ShotsDir;
    /// <summary>Field of view forced on the scene's camera (0: the scene's own), to compare scenes whose cameras differ.</summary>
    public float Fov;
    /// <summary>Multisampling asked of the renderer (-1: its own choice).</summary>
    public int Msaa = -1;
    /// <summary>Adds a path holding the last path's first pose still, to tell the machine's variance from the game's.</summary>
    public bool Held;
    /// <summary>Path time of the pose held (0: the path's first).</summary>
    public float HeldAt;
    /// <summary>Counts the pixels the opaque terrain shades (samples passing the depth test), to study overdraw.</summary>
    public bool CountShaded;
    /// <summary>Draws the chunks hidden behind others too.</summary>
    public bool AllChunks;
    /// <summary>Hands over whole face groups: no plane left out as turned away or outside the view.</summary>
    public bool WholeGroups;
    /// <summary>With --shots, each shot again a frame later with whole face groups, to compare.</summary>
    public bool ShotsWhole;
    /// <summary>The held view takes turns of 20 frames with planes left out and with whole groups, measured apart.</summary>
    public bool AlternatePlanes;
    public bool WholeMeshes;

    public static GameBenchOptions Parse(string[] args)
    {
        var o = new GameBenchOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--distance": o.Distance = Math.Clamp(int.Parse(Next() ?? "6", CultureInfo.InvariantCulture), 2, 16); break;
                case "--seconds": o.Seconds = Math.Max(2f, float.Parse(Next() ?? "30", CultureInfo.InvariantCulture)); break;
                case "--world": o.Worlds = [Next() ?? "village"]; break;
                case "--walk-seconds": o.WalkSeconds = Math.Max(2f, float.Parse(Next() ?? "60", CultureInfo.InvariantCulture)); break;
                case "--flight-seconds": o.FlightSeconds = Math.Max(10f, float.Parse(Next() ?? "600", CultureInfo.InvariantCulture)); break;
                case "--child": o.Child = Next(); break;
                case "--shots": o.ShotsDir = Next(); break;
                case "--fov": o.Fov = float.Parse(Next() ?? "0", CultureInfo.InvariantCulture); break;
                case "--held": o.Held = true; break;
                case "--held-at": o.Held = true; o.HeldAt = float.Parse(Next() ?? "0", CultureInfo.InvariantCulture); break;
                case "--shaded": o.CountShaded = true; break;
                case "--all-chunks": o.AllChunks = true; break;
                case "--whole-groups": o.WholeGroups = true; break;
                case "--shots-whole": o.ShotsWhole = true; break;
                case "--alternate-planes": o.AlternatePlanes = true; break;
                case "--whole-meshes": o.WholeMeshes = true; break;
                case "--msaa": o.Msaa = int.Parse(Next() ?? "-1", CultureInfo.InvariantCulture); break;
                default: throw new ArgumentException($"game: unknown option '{args[i]}'");
            }
        }
        return o;
    }
}

/// <summary>
/// The ten-minute flight of the game bench on its own (it takes that long): resident memory at
/// a new player's settings while the world streams in new terrain. Options as "game", plus
/// --flight-seconds S (600).
/// </summary>
public sealed class GameFlightBench : IBenchGroup
{
    public string Name => "game-flight";

    public void Run(BenchReport report)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("game-flight: skipped (no display; run under xvfb-run)");
            return;
        }
        GameBench.RunChild("flight");
    }
}
