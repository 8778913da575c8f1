using System.Diagnostics;
using Engine;
using Vesk.Content;

namespace Bench;

/// <summary>
/// What a launch does before its first frame, step by step, in a fresh process (so every step
/// pays its first-use costs as the game's start does): the runtime up to this code, each content
/// module's registration (data assets, templates, scenes, synthesised sounds; the data files read
/// ahead on worker threads as the game does, which opens its window meanwhile: here the modules
/// start at once), the Village world's definitions and the block atlas
/// with its meshing tables, and what the JIT compiled on the way (a Release build is ReadyToRun). The window and the boot
/// screen are in "game" (first_launch_window_ms, first_launch_to_controllable_ms).
/// </summary>
public sealed class StartupBench : IBenchGroup
{
    public string Name => "startup";

    public void Run(BenchReport report)
    {
        if (!Program.Options.Contains("--child"))
        {
            RunChild();
            return;
        }
        report.Figure("runtime_to_bench_ms", (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds, "ms");
        Log.Quiet = true;
        string dir = Path.Combine(Path.GetTempPath(), $"vesk-startup-bench-{Environment.ProcessId}");
        Application.SetDataPathOverride(dir);
        try
        {
            var total = Stopwatch.StartNew();
            // As the game's start does.
            ContentModules.PrepareReading();
            var modules = ContentModules.Assembly.GetTypes()
                .Where(t => typeof(IContentModule).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
                .Select(t => (IContentModule)Activator.CreateInstance(t)!)
                .OrderBy(m => m.Order).ThenBy(m => m.GetType().FullName, StringComparer.Ordinal)
                .ToList();
            foreach (var m in modules)
            {
                var sw = Stopwatch.StartNew();
                // The world's module is the largest: its steps apart.
                if (m is Vesk.Content.World.WorldContentModule) { RegisterWorld(report); continue; }
                try { m.Register(); }
                catch (DataAssetException e) { DataAssets.ReportFailure(e); }
                report.Figure($"register_{m.GetType().Name}_ms", sw.Elapsed.TotalMilliseconds, "ms");
            }
            report.Figure("register_all_ms", total.Elapsed.TotalMilliseconds, "ms");

            var host = new HeadlessHost(reset: false);
            var world = Stopwatch.StartNew();
            var env = BenchVillage.Start(host);
            report.Figure("village_definitions_and_generator_ms", world.Elapsed.TotalMilliseconds, "ms");
            var atlas = Stopwatch.StartNew();
            _ = env.tables;
            report.Figure("block_atlas_and_tables_ms", atlas.Elapsed.TotalMilliseconds, "ms");
            report.Figure("before_first_world_frame_ms", (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds, "ms");
            // What the JIT still compiles on the way (generic code over the data files' value types, mostly).
            report.Figure("jit_ms", System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds, "ms");
            report.Figure("jit_methods", System.Runtime.JitInfo.GetCompiledMethodCount(), "methods");
        }
        finally
        {
            EngineRuntime.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void RegisterWorld(BenchReport report)
    {
        var sw = Stopwatch.StartNew();
        void Step(string name, Action a)
        {
            sw.Restart();
            a();
            report.Figure($"register_world_{name}_ms", sw.Elapsed.TotalMilliseconds, "ms");
        }
        Vesk.Content.World.WorldContent? content = null;
        Step("decorations", Vesk.Content.World.Decorations.DecorationTemplates.Register);
        Step("content", () => content = Vesk.Content.World.WorldContent.Register());
        Step("block_sounds", () => Vesk.Content.World.BlockSounds.Register(content!.blocks));
        Step("scene_parts", Vesk.Content.World.GameScene.WorldSceneParts.Register);
        Step("session", Vesk.Content.World.GameScene.SessionContent.Register);
        Step("building_screens", Vesk.Content.World.Building.BuildingScreens.Register);
        Step("previews", Vesk.Content.World.Building.PreviewTemplates.Register);
    }

    private static void RunChild()
    {
        string self = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(StartupBench).Assembly.Location);
        psi.ArgumentList.Add("startup");
        psi.ArgumentList.Add("--child");
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("the bench could not start itself");
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
            if (line.StartsWith("startup.", StringComparison.Ordinal)) Console.WriteLine(line);
        p.WaitForExit();
        if (p.ExitCode != 0) Console.Error.WriteLine($"startup: the run failed (exit {p.ExitCode})");
    }
}
