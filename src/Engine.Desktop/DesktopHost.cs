using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

public sealed class DesktopHostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Vesk";
    /// <summary>Exit after this many frames (smoke runs).</summary>
    public int? Frames { get; set; }
    /// <summary>Save the last frame as PNG here.</summary>
    public string? ScreenshotPath { get; set; }
    public bool VSync { get; set; } = true;
    /// <summary>Runs after the engine frame (late updates included), before anything is drawn:
    /// a bench places the camera here, over whatever drives it in the scene.</summary>
    public Action? BeforeRender { get; set; }
    /// <summary>Runs once the frame has been presented.</summary>
    public Action? AfterPresent { get; set; }
}

/// <summary>
/// Opens a resizable window and runs the engine loop at the display rate. Minimise and restore
/// become pause notices, window focus becomes focus notices, and the close request becomes the
/// quit notice (so saves finish before the window goes).
/// </summary>
public sealed class DesktopHost
{
    /// <summary>The window library's own log lines at this level and above reach the console.</summary>
    public const TraceLogLevel NativeLogLevel = TraceLogLevel.Warning;

    private readonly DesktopHostOptions _options;
    private readonly List<IDesktopModule> _modules = new();
    private bool _focused = true;
    private bool _minimized;

    public DesktopHost(DesktopHostOptions options) => _options = options;

    public DesktopHostOptions Options => _options;
    public IReadOnlyList<IDesktopModule> Modules => _modules;

    /// <summary>Frames run so far.</summary>
    public long FrameIndex { get; private set; }

    /// <summary>Milliseconds the last frame spent presenting (the swap, where a software
    /// rasteriser finishes drawing).</summary>
    public double LastPresentMs { get; private set; }

    public T? GetModule<T>() where T : class, IDesktopModule => _modules.OfType<T>().FirstOrDefault();

    public void AddModule(IDesktopModule module)
    {
        _modules.Add(module);
        _modules.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Adds one of every module type defined in the given assemblies (this one by default).</summary>
    public void AddDiscoveredModules(params System.Reflection.Assembly[] assemblies)
    {
        if (assemblies.Length == 0) assemblies = new[] { typeof(DesktopHost).Assembly };
        foreach (var asm in assemblies)
            foreach (var t in asm.GetTypes())
                if (typeof(IDesktopModule).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) is not null)
                    AddModule((IDesktopModule)Activator.CreateInstance(t)!);
    }

    /// <summary>Runs until the window closes, Application.Quit is called or the frame limit is reached.</summary>
    public int Run(Action? onWindowReady = null)
    {
        // No multisampled window: the renderer chooses multisampling for the 3D view itself
        // (it draws into its own target), which a software rasteriser is better off without.
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(NativeLogLevel);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        MainThread.Bind(installContext: true);
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        try
        {
            foreach (var m in _modules) m.Init(this);
            // A cleared first picture, so the window shows no leftover pixels while the first scene is made.
            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToRaylib(RenderSettings.skyHorizonColor));
            Raylib.EndDrawing();
            onWindowReady?.Invoke();
            var clock = Stopwatch.StartNew();
            double last = clock.Elapsed.TotalSeconds;
            while (true)
            {
                if (Raylib.WindowShouldClose() || Application.quitRequested) break;
                PollWindowState();

                double now = clock.Elapsed.TotalSeconds;
                float dt = FrameIndex == 0 ? 0f : (float)(now - last);
                last = now;

                long traced = FrameTrace.Begin();
                foreach (var m in _modules) m.BeforeFrame();
                FrameTrace.End(s_traceBefore, traced);
                EngineLoop.RunFrame(dt);
                traced = FrameTrace.Begin();
                _options.BeforeRender?.Invoke();
                FrameTrace.End(s_traceHooks, traced);

                // A quit asked for during the frame (the game's own, or a signal's) still draws it, so
                // --screenshot keeps the last frame however the run ends.
                bool lastFrame = (_options.Frames is { } n && FrameIndex + 1 >= n) || (Application.quitRequested && _options.ScreenshotPath != null);
                Raylib.BeginDrawing();
                var cam = Camera.main;
                Raylib.ClearBackground(ToRaylib(cam?.backgroundColor ?? RenderSettings.skyHorizonColor));
                foreach (var m in _modules)
                {
                    traced = FrameTrace.Begin();
                    m.Render();
                    if (traced != 0) FrameTrace.End(RenderSection(m), traced);
                }
                if (lastFrame && _options.ScreenshotPath is { } path) SaveScreenshot(path);
                long present = Stopwatch.GetTimestamp();
                traced = FrameTrace.Begin();
                Raylib.EndDrawing();
                LastPresentMs = Stopwatch.GetElapsedTime(present).TotalMilliseconds;
                FrameTrace.End(s_tracePresent, traced);
                traced = FrameTrace.Begin();
                _options.AfterPresent?.Invoke();
                FrameTrace.End(s_traceHooks, traced);

                EngineLoop.EndFrame();
                FrameIndex++;
                if (lastFrame) break;
            }
            Application.NotifyQuit();
        }
        finally
        {
            foreach (var m in _modules)
            {
                try { m.Shutdown(); }
                catch (Exception e) { Log.Exception(e); }
            }
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static readonly int s_traceBefore = FrameTrace.Section("input modules"), s_tracePresent = FrameTrace.Section("present"),
        s_traceHooks = FrameTrace.Section("host hooks");
    private readonly Dictionary<IDesktopModule, int> _renderSections = new();

    private int RenderSection(IDesktopModule m)
    {
        if (_renderSections.TryGetValue(m, out int id)) return id;
        long own = FrameTrace.OwnBegin();
        _renderSections[m] = id = FrameTrace.Section("render " + m.GetType().Name);
        FrameTrace.OwnEnd(own);
        return id;
    }

    private void PollWindowState()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w > 0 && h > 0) Screen.SetSize(w, h);

        bool minimized = Raylib.IsWindowMinimized();
        if (minimized != _minimized)
        {
            _minimized = minimized;
            Application.NotifyPause(minimized);
        }
        // A script playing the input stands in for the keyboard, so the desktop's focus does not gate it.
        bool focused = Raylib.IsWindowFocused() || ScriptedInput.Active;
        if (focused != _focused)
        {
            _focused = focused;
            Application.NotifyFocus(focused);
        }
    }

    /// <summary>Reads the frame being drawn and writes it as PNG.</summary>
    public static void SaveScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full)) Log.Error($"Could not write the screenshot '{full}'.");
            else Log.Info($"Screenshot saved: {full}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static Raylib_cs.Color ToRaylib(Engine.Color c)
    {
        Color32 b = c;
        return new Raylib_cs.Color(b.r, b.g, b.b, b.a);
    }
}
