namespace Engine.UI;

/// <summary>
/// The UI's step in the frame. Early in the frame it fits the canvases to the window, brings
/// layouts and geometry up to date and delivers pointer events; late in the frame (after every
/// script moved what it wanted) it redoes layouts and geometry so the frame is drawn as it stands.
/// </summary>
public sealed class UISystem : EngineSystem
{
    public override int Order => 100;

    /// <summary>Registers the UI step with the running engine once (canvases and controls call it).</summary>
    public static void EnsureRegistered()
    {
        if (EngineLoop.GetSystem<UISystem>() is not null) return;
        InputSystem.EnsureRegistered();
        EngineLoop.AddSystem(new UISystem());
        ExecuteEvents.Prepare();
    }

    /// <summary>The engine is being reset: drop every static UI state with it.</summary>
    public override void Shutdown() => ResetAll();

    public override void EarlyUpdate()
    {
        PrepareCanvases();
        PointerInput.Process();
    }

    public override void LateUpdate()
    {
        Graphic.AdvanceFades();
        Selectable.RefreshAll();
        PrepareCanvases();
    }

    /// <summary>Brings every root canvas up to date: size, scale, layout, geometry and hit targets.</summary>
    public static void PrepareCanvases()
    {
        var w = Screen.width; var h = Screen.height;
        var canvases = Canvas.Active;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c == null || !c.isRootCanvas) continue;
            if (c.renderMode == RenderMode.ScreenSpaceOverlay)
            {
                if (c.GetComponent<CanvasScaler>() is { } scaler && scaler.isActiveAndEnabled) scaler.Handle();
                c.FitToScreen(w, h);
            }
            if (CanvasBuilder.Changed(c)) c.Render.Dirty = true;
        }
        LayoutRebuilder.RebuildDirty();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c == null || !c.isRootCanvas) continue;
            if (c.Render.Dirty) CanvasBuilder.Rebuild(c);
        }
    }

    /// <summary>Forgets all UI state (a fresh engine for tests).</summary>
    public static void ResetAll()
    {
        Canvas.ResetAll();
        Graphic.ResetAll();
        Selectable.ResetAll();
        LayoutRebuilder.Reset();
        PointerInput.Reset();
        UIRaycaster.Reset();
        EventSystem.Reset();
    }
}
