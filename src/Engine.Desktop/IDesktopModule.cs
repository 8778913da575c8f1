namespace Engine.Desktop;

/// <summary>
/// A backend piece of the window host (drawing, input, audio, UI). Modules are found by type in
/// this assembly and run in ascending Order.
/// </summary>
public interface IDesktopModule
{
    int Order { get; }

    /// <summary>After the window exists, before the first frame.</summary>
    void Init(DesktopHost host);

    /// <summary>Before the engine frame: poll devices.</summary>
    void BeforeFrame();

    /// <summary>Between BeginDrawing and EndDrawing, after the engine frame.</summary>
    void Render();

    /// <summary>Before the window closes.</summary>
    void Shutdown();
}
