using System.Diagnostics;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// A canvas of 500 elements (texts, images and buttons in layout groups), laid out once, then the
/// per-frame cost of an unchanged UI: the change pass, geometry readiness and hit tests of a
/// moving pointer, plus walking the batches as the backend does.
/// </summary>
public sealed class UiBench : IBenchGroup
{
    public string Name => "ui";

    public void Run(BenchReport report)
    {
        UiBenchScene.Start(1920, 1080);
        var canvas = UIFactory.CreateCanvas("Bench", 0, 1920, 1080, 0.5f);
        var elements = BuildGrid(canvas.transform);
        var sw = Stopwatch.StartNew();
        UISystem.PrepareCanvases();
        report.Figure("first_layout_and_build", sw.Elapsed.TotalMilliseconds, "ms");
        report.Figure("elements", elements, "count");
        report.Figure("quads_without_glyphs", canvas.Render.VertexCount / 4, "count");
        report.Figure("batches", canvas.Render.Batches.Count, "count");

        // Warm up, then measure frames in which nothing changes.
        for (var i = 0; i < 200; i++) Frame(i);
        const int frames = 2000;
        var gcBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (var i = 0; i < frames; i++) Frame(i);
        var ms = sw.Elapsed.TotalMilliseconds / frames;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - gcBefore) / (double)frames;
        report.Figure("unchanged_frame_cpu", ms, "ms");
        report.Figure("unchanged_frame_alloc", bytes, "bytes");

        // A counter text that changes every frame (a HUD timer).
        var counter = canvas.GetComponentInChildren<Text>()!;
        sw.Restart();
        for (var i = 0; i < 500; i++)
        {
            counter.text = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Frame(i);
        }
        report.Figure("one_text_changing_frame_cpu", sw.Elapsed.TotalMilliseconds / 500, "ms");

        // With a display (xvfb-run), the backend's submission of the unchanged canvas, measured on the CPU.
        if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 })
            report.Figure("unchanged_draw_submit_cpu", DrawInWindow(), "ms");
        UiBenchScene.Stop();
        UiScreensBench.Run(report);
    }

    private static double DrawInWindow()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1920, 1080, "ui bench");
        var module = new Engine.Desktop.DesktopUiModule();
        module.Init(new Engine.Desktop.DesktopHost(new Engine.Desktop.DesktopHostOptions()));
        try
        {
            var sw = new Stopwatch();
            double cpu = 0;
            const int warmup = 20, frames = 200;
            for (var f = 0; f < warmup + frames; f++)
            {
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
                sw.Restart();
                module.Render();
                sw.Stop();
                Raylib_cs.Raylib.EndDrawing();
                if (f >= warmup) cpu += sw.Elapsed.TotalMilliseconds;
            }
            return cpu / frames;
        }
        finally
        {
            module.Shutdown();
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    private static long _sink;

    private static void Frame(int i)
    {
        UISystem.PrepareCanvases();
        // Hit-test a pointer sweeping the screen, as the event step does.
        var p = new Vector2(i * 37 % 1920, i * 23 % 1080);
        var hit = UIRaycaster.RaycastTop(p, out _, out _);
        if (hit != null) _sink++;
        // What the backend walks to draw.
        foreach (var c in Canvas.Active)
        {
            var data = c.Render;
            foreach (var b in data.Batches) _sink += b.vertexCount;
            for (var v = 0; v < data.VertexCount; v += 4) _sink += data.Vertices[v].color.a;
        }
    }

    private static int BuildGrid(Transform root)
    {
        var count = 0;
        var panel = UIFactory.CreatePanel(root, "Panel");
        UIFactory.Stretch(UIFactory.RectOf(panel), 20);
        count += 2;
        var grid = UIFactory.CreateUIObject("Grid", panel.transform);
        UIFactory.Stretch(UIFactory.RectOf(grid), 16);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(170, 64);
        g.spacing = new Vector2(8, 8);
        count++;
        var cell = 0;
        while (count < 500)
        {
            var row = UIFactory.CreateUIObject("Cell " + cell, grid.transform);
            var h = row.AddComponent<HorizontalLayoutGroup>();
            h.spacing = 4;
            h.childForceExpandWidth = false;
            count++;
            var icon = UIFactory.CreateImage(row.transform, "Icon", UISprites.Star, UITheme.Gold);
            icon.gameObject.AddComponent<LayoutElement>().preferredWidth = 40;
            count++;
            var label = UIFactory.CreateText(row.transform, "Label", "Item " + cell, 18);
            label.gameObject.AddComponent<LayoutElement>().preferredWidth = 60;
            count++;
            var button = UIFactory.CreateButton(row.transform, "Buy", "Buy");
            button.gameObject.AddComponent<LayoutElement>().preferredWidth = 60;
            count += 3; // image, button, label
            cell++;
        }
        return count;
    }
}

/// <summary>A clean headless engine with a window size, for the UI figures.</summary>
internal static class UiBenchScene
{
    public static void Start(int width, int height)
    {
        _ = new HeadlessHost(width, height);
        UISystem.EnsureRegistered();
    }

    public static void Stop() => EngineRuntime.Reset();
}
